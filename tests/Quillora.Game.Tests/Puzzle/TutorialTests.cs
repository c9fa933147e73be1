using Quillora.Game.Core;
using Quillora.Game.Localisation;
using Quillora.Game.Puzzle;
using Quillora.Game.Tests.Support;
using Quillora.Platform.UI;

namespace Quillora.Game.Tests.Puzzle;

public sealed class TutorialTests : IDisposable
{
    // Frames of 10 ms, so the 20 ms typing step is exactly two frames.
    private readonly LevelFixture level = new(seed: 3, frameSeconds: 0.01f);

    public void Dispose() => level.Dispose();

    private GameController OpenFresh(params string[] words)
    {
        level.UseWords(words.Length == 0 ? ["CAT"] : words);
        return level.OpenLevel();
    }

    [Fact]
    public void The_tutorial_darkens_the_screen_a_second_after_the_board_and_types_its_text_from_0_4_s_on()
    {
        var controller = OpenFresh();
        var built = level.Time;
        var panel = controller.Tutorial_1_Obj!;
        var text = controller.tutorialText!;
        var shade = panel.GetComponent<Image>()!;
        var tutorial = LanguageManager.Instance.tutorialStr;

        level.StepUntil(() => panel.ActiveSelf);
        Assert.Equal(1.0, level.Time - built, 3);
        var started = level.Time;
        Assert.Equal("OK", controller.okBttnText!.Text);
        var copy = level.Find("DefinitionObj(Clone)");
        var canvas = level.Find("Canvas");
        Assert.Same(canvas.Children[^1], copy);
        Assert.Equal(level.Find("DefinitionObj").LocalPosition, copy.LocalPosition);
        Assert.Equal("definition of CAT", copy.GetComponentInChildren<Label>()!.Text);

        level.StepUntil(() => text.Text.Length > 0);
        Assert.Equal(0.4, level.Time - started, 3);
        Assert.Equal(GameController.TutorialShade, shade.Color);

        // The markers start to fade in on the frame the 71st character is appended, not before.
        var markers = new[] { controller.ok1!, controller.ok2!, controller.ok3!, controller.ok4! }.Select(m => m.GetComponent<Image>()!).ToList();
        var lengthWhenTheyMoved = -1;
        while (text.Text.Length < tutorial.Length)
        {
            var length = text.Text.Length;
            level.Frames(1);
            if (lengthWhenTheyMoved < 0 && markers[0].Color.A > 0) lengthWhenTheyMoved = length;
        }
        Assert.Equal(71, lengthWhenTheyMoved);
        Assert.Equal(tutorial, text.Text);
        Assert.Equal(0.4 + 0.02 * (tutorial.Length - 1), level.Time - started, 3);

        var ok = controller.okBttnObj!;
        level.StepUntil(() => ok.LocalScale.X > 0);
        // The last wait of 20 ms, then 0.3 s; the grow tween's first frame keeps the start scale.
        Assert.Equal(0.4 + 0.02 * tutorial.Length + 0.3 + 0.01, level.Time - started, 3);
        level.Step(0.5f);
        Assert.Equal(1f, ok.LocalScale.X, 4);
        Assert.All(markers, m => Assert.Equal(1f, m.Color.A, 4));
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(75)]
    [InlineData(144)]
    public void The_typing_keeps_to_20_ms_a_character_at_any_frame_rate(int framesPerSecond)
    {
        using var paced = new LevelFixture(seed: 3, frameSeconds: 1f / framesPerSecond);
        paced.UseWords("CAT");
        var controller = paced.OpenLevel();
        var text = controller.tutorialText!;
        var marker = controller.ok1!.GetComponent<Image>()!;
        var tutorial = LanguageManager.Instance.tutorialStr;
        paced.StepUntil(() => controller.Tutorial_1_Obj!.ActiveSelf);
        var started = paced.Time;
        var frame = 1.0 / framesPerSecond;

        // Each frame shows every character due by its time: character i at 0.4 + 0.02 × i seconds.
        var markerLength = -1;
        while (text.Text.Length < tutorial.Length)
        {
            paced.Frames(1);
            var elapsed = paced.Time - started;
            var due = elapsed < 0.4 - 1e-6 ? 0 : Math.Min(tutorial.Length, (int)Math.Floor((elapsed - 0.4 + 1e-6) / 0.02) + 1);
            Assert.True(due == text.Text.Length, $"at {elapsed:F4} s: {text.Text.Length} characters, {due} due");
            if (markerLength < 0 && marker.Color.A > 0) markerLength = text.Text.Length;
            Assert.True(elapsed < 4, "the typing ran late");
        }
        Assert.Equal(tutorial, text.Text);
        Assert.InRange(paced.Time - started, 0.4 + 0.02 * (tutorial.Length - 1), 0.4 + 0.02 * (tutorial.Length - 1) + frame + 1e-6);
        // The markers follow the 71st character, possibly in the same frame as the 72nd.
        Assert.InRange(markerLength, 71, 72);

        // The OK button starts to grow 0.3 s after the last character's step: its first frame keeps the start scale.
        paced.StepUntil(() => controller.okBttnObj!.LocalScale.X > 0);
        Assert.InRange(paced.Time - started, 0.4 + 0.02 * tutorial.Length + 0.3, 0.4 + 0.02 * tutorial.Length + 0.3 + 2 * frame + 1e-6);
    }

    [Fact]
    public void Ok_stores_the_first_login_at_once_and_no_later_level_screen_shows_the_tutorial()
    {
        var controller = OpenFresh("CAT", "DOG");
        level.Step(7f);
        level.Audio.Clear();

        level.Tap("OkButton");

        Assert.Equal(1, level.Store.Reopened().GetInt(StoredSettings.FirstLogin));
        Assert.Equal(["Sounds/click"], level.Played);
        Assert.Null(level.TryFind("Tutorial_1"));
        Assert.NotNull(level.TryFind("DefinitionObj(Clone)"));
        // The board is free again.
        level.TapLetters("CAT");
        Assert.Equal("CAT", level.Row);

        level.Step(1.1f);
        level.Tap("NextLevelButton");
        level.Step(3f);
        Assert.False(level.Controller.Tutorial_1_Obj!.ActiveSelf);
        Assert.Null(level.TryFind("DefinitionObj(Clone)"));
    }

    [Fact]
    public void Ok_tapped_while_the_text_is_still_typing_ends_the_typing_with_the_panel()
    {
        var controller = OpenFresh();
        level.Step(2f);
        var text = controller.tutorialText!;
        var typed = text.Text;
        Assert.NotEqual("", typed);

        // The OK button takes a tap at its centre before it has grown in.
        level.Tap("Tutorial_1/Bubble/OkButton");
        level.Step(3f);

        Assert.Null(level.TryFind("Tutorial_1"));
        Assert.Equal(typed, text.Text);
        Assert.False(level.World.Scheduler.HasRunningRoutines(controller));
    }

    [Fact]
    public void A_tutorial_left_without_ok_comes_back_on_the_next_level_screen()
    {
        OpenFresh();
        level.Step(2f);
        Assert.True(level.Controller.Tutorial_1_Obj!.ActiveSelf);

        level.OpenLevel();
        level.Step(0.5f);
        Assert.False(level.Controller.Tutorial_1_Obj!.ActiveSelf);
        level.Step(0.6f);
        Assert.True(level.Controller.Tutorial_1_Obj!.ActiveSelf);
        Assert.False(level.Store.HasKey(StoredSettings.FirstLogin));
    }

    // A popup open over the board when the tutorial starts: how the level gets it, and its close control.
    public static TheoryData<string, string> PopupsOpenAtTheStart() => new()
    {
        { "menu", "MenuPopUp(Clone)/Panel/CloseButton" },
        { "rating", "RateUsPopUp(Clone)/Panel/CloseButton" },
    };

    [Theory]
    [MemberData(nameof(PopupsOpenAtTheStart))]
    public void A_popup_open_when_the_tutorial_starts_stays_on_top_and_closes_with_a_tap(string popup, string closeButton)
    {
        if (popup == "rating") level.UseWordAt(10, "CAT");
        else level.UseWords("CAT");
        var controller = level.OpenLevel();
        if (popup == "menu")
        {
            // Once the menu button has grown in, just before the tutorial is due.
            level.Step(0.8f);
            level.Tap("MenuButton");
        }
        var root = level.Find(closeButton.Split('/')[0]);
        level.StepUntil(() => controller.Tutorial_1_Obj!.ActiveSelf);
        level.Step(1f);

        level.Tap(closeButton);

        Assert.True(root.IsDestroyed, $"the {popup} popup did not close");
        // The tutorial goes on as it would have, its definition panel lifted above the dark layer.
        var canvas = level.Find("Canvas");
        Assert.True(level.Find("DefinitionObj(Clone)").SiblingIndex > controller.Tutorial_1_Obj!.SiblingIndex);
        Assert.Same(canvas, level.Find("DefinitionObj(Clone)").Parent);
        level.Step(6f);
        Assert.Equal(LanguageManager.Instance.tutorialStr, controller.tutorialText!.Text);
        level.Tap("OkButton");
        Assert.Null(level.TryFind("Tutorial_1"));
    }

    [Fact]
    public void The_tutorial_speaks_the_current_language()
    {
        level.Store.SetString(StoredSettings.Language, "de");
        var controller = OpenFresh("KATZE");
        level.Step(8f);

        Assert.Equal(LanguageManager.SetFor("de")!.tutorialStr, controller.tutorialText!.Text);
        Assert.Equal(LanguageManager.SetFor("de")!.okStr, controller.okBttnText!.Text);
    }
}
