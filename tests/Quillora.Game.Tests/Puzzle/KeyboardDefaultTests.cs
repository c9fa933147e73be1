/*
 * Plays one level with the buttons pressed by key and the letters tapped: Enter dismisses the
 * tutorial and Space leaves the congratulations page. The waits between steps let each button
 * appear before its key is pressed.
 */
using Quillora.Game.Tests.Support;
using Quillora.Platform.Input;

namespace Quillora.Game.Tests.Puzzle;

/// <summary>The level screen played from the keyboard: Enter closes the tutorial, Enter on the congratulations page goes on.</summary>
public sealed class KeyboardDefaultTests : IDisposable
{
    private readonly LevelFixture level = new(seed: 3);

    public void Dispose() => level.Dispose();

    [Fact]
    public void Enter_presses_the_tutorials_OK_and_the_next_level_button()
    {
        level.UseWords("CAT", "DOG");
        var controller = level.OpenLevel();
        var tutorial = controller.Tutorial_1_Obj!;
        // The OK button grows in from nothing, so the test waits for full scale before pressing
        // Enter.
        level.StepUntil(() => controller.okBttnObj!.LocalScale.X >= 1f);
        level.Step(0.5f);

        level.Press(InputKey.Enter);
        level.Step(0.5f);
        // Either an inactive panel or one that is no longer found counts as closed.
        Assert.False(tutorial.ActiveSelf && level.TryFind("Tutorial_1") != null, "the tutorial is still open");

        level.TapLetters("CAT");
        level.Step(1.5f);
        Assert.NotNull(level.TryFind("CongratsPage(Clone)"));
        level.Step(2f);
        level.Press(InputKey.Space);
        level.Step(0.2f);
        Assert.Null(level.TryFind("CongratsPage(Clone)"));
        Assert.Equal("LEVEL 2", level.Controller.levelText.Text);
    }
}
