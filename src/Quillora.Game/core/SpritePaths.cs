using Quillora.Platform.Resources;

namespace Quillora.Game.Core;

/// <summary>Where the sprites of a colour theme are (avatars: <see cref="Profile"/>).</summary>
public static class SpritePaths
{
    /// <summary>"Textures/" + theme + suffix, e.g. ("blue", "YatayButton") is "Textures/blueYatayButton".</summary>
    public static string Theme(string theme, string suffix) => "Textures/" + theme + suffix;

    public static Sprite ThemeSprite(string theme, string suffix) => Resources.LoadSprite(Theme(theme, suffix));
}
