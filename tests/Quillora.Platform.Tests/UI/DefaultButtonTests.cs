/*
 * Checks which button Enter or Space clicks, depending on what covers the screen and what is being
 * edited. The test builds one scene, alters it according to the case's label, steps a frame, sends
 * the key and steps again, then compares the click list. A null expectation means that no button
 * may be clicked, not even a default one hidden under the popup.
 */
using Quillora.Platform.Input;
using Quillora.Platform.Scenes;
using Quillora.Platform.Timing;
using Quillora.Platform.UI;
using static Quillora.Platform.Tests.UI.UiFixture;

namespace Quillora.Platform.Tests.UI;

public sealed class DefaultButtonTests
{
    /// <summary>
    /// A screen whose default button is Play, a name field, and a popup over the whole screen with
    /// an OK and a Cancel button; each case changes the scene, presses a key, and names the button
    /// clicked (or none).
    /// </summary>
    public static TheoryData<string, InputKey, string?> Cases => new()
    {
        { "screen alone", InputKey.Enter, "Play" },
        { "screen alone", InputKey.Space, "Play" },
        { "screen alone", InputKey.Escape, null },
        { "popup with a default", InputKey.Enter, "OK" },
        { "popup with a default", InputKey.Space, "OK" },
        { "popup without a default", InputKey.Enter, null },
        { "popup default not interactable", InputKey.Enter, null },
        { "name field being edited", InputKey.Enter, null },
        { "name field being edited", InputKey.Space, null },
        { "play not interactable", InputKey.Enter, null },
        { "play still growing in", InputKey.Enter, null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Enter_and_space_press_the_default_button_of_what_is_on_top(string scene, InputKey key, string? clicked)
    {
        // Labels are matched as plain strings below, so one that matches no condition runs as the
        // unaltered screen; keep Cases and these comparisons in step.
        var world = new World(new SeededRandom(1));
        HitTester.Install(world);
        var clicks = new List<string>();
        var screen = Panel(world, "Screen", null, 360, 640, 720, 1280);
        var play = Button(world, "Play", screen, 360, 300, 300, 120, clicks);
        play.IsDefault = true;
        var nameField = Panel(world, "Name", screen, 360, 900, 400, 80);
        var field = nameField.AddComponent<InputField>();
        field.TextLabel = Node(world, "NameText", nameField, 360, 900, 400, 80).AddComponent<Label>();
        if (scene.StartsWith("popup", StringComparison.Ordinal))
        {
            // The popup is Screen's last child and covers all of it, so Play, though still a
            // default button, must not answer while the popup is up.
            var popup = Panel(world, "Popup", screen, 360, 640, 720, 1280);
            var ok = Button(world, "OK", popup, 260, 300, 150, 100, clicks);
            Button(world, "Cancel", popup, 460, 300, 150, 100, clicks);
            ok.IsDefault = scene != "popup without a default";
            ok.Interactable = scene != "popup default not interactable";
        }
        if (scene == "play not interactable") play.Interactable = false;
        // Zero scale in x and y leaves Play with no area, and a default button in that state must
        // ignore Enter.
        if (scene == "play still growing in") play.GameObject.LocalScale = new System.Numerics.Vector3(0, 0, 1);
        world.Step(Frame);
        // The tap gives the field focus and has to follow the first step. A focused field then
        // keeps Enter and Space from reaching Play.
        if (scene == "name field being edited") Tap(world, 360, 900);

        world.Input.Enqueue(InputEvent.Pressed(key));
        world.Step(Frame);

        // Comparing the whole list also catches a second click from a single key press.
        Assert.Equal(clicked == null ? [] : [clicked], clicks);
    }
}
