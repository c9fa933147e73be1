/*
 * Answers a tap with the click sound, then opens the settings popup from its template on the
 * current screen.
 */
using Quillora.Game.Core;
using Quillora.Game.Puzzle;
using Quillora.Platform.Scenes;

namespace Quillora.Game.Menus;

/// <summary>The main menu's settings button.</summary>
public sealed class OpenSettings : Component
{
    public const string SettingsTemplate = "Prefabs/SettingsPopUp";

    public void openSettings()
    {
        SoundManager.Instance.click.Play();
        Popups.Open(World, SettingsTemplate);
    }
}
