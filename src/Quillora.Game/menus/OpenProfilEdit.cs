using System.Numerics;
using Quillora.Game.Core;
using Quillora.Platform.Scenes;

namespace Quillora.Game.Menus;

/// <summary>The main menu's profile button: opens the profile editor.</summary>
public sealed class OpenProfilEdit : Component
{
    public void createProfilEdit()
    {
        // The only popup placed one unit off the canvas centre; the offset is too small to see.
        Popups.Open(World, StartGame.ProfileEditTemplate).LocalPosition = Vector3.One;
    }
}
