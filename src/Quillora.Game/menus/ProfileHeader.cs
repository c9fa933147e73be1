using Quillora.Game.Core;
using Quillora.Platform.Scenes;
using Quillora.Platform.UI;

namespace Quillora.Game.Menus;

/// <summary>The main menu's profile header: the avatar picture "WhiteCircle" and the nickname "NameMainMenu".</summary>
public static class ProfileHeader
{
    public const string AvatarName = "WhiteCircle";
    public const string NicknameName = "NameMainMenu";

    /// <summary>Shows a profile in the header of the current screen; off the main menu nothing happens.</summary>
    public static void Show(World world, int avatar, string nickname)
    {
        if (world.Find(AvatarName)?.GetComponent<Image>() is { } picture) picture.Sprite = Profile.AvatarSprite(avatar);
        if (world.Find(NicknameName)?.GetComponent<Label>() is { } label) label.Text = nickname;
    }
}
