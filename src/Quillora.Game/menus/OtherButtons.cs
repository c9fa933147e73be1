using Quillora.Game.Services;
using Quillora.Platform.Scenes;

namespace Quillora.Game.Menus;

/// <summary>
/// The main menu's link buttons: level ideas by e-mail, following the maker on the photo app,
/// sharing the game through the messenger, rating it on its store page. Where the desktop has no
/// application for the photo app's or the messenger's own links, their web pages open instead.
/// </summary>
public sealed class OtherButtons : Component
{
    public void sendUsLevel() => Links.Open(Links.SendLevelsMail(BuildSettings.Current));

    public void follow_Instagram()
    {
        var settings = BuildSettings.Current;
        Links.OpenAppOrWeb(Links.Follow(settings), Links.FollowOnTheWeb(settings));
    }

    public void Whatsapp()
    {
        var settings = BuildSettings.Current;
        Links.OpenAppOrWeb(Links.Share(settings), Links.ShareOnTheWeb(settings));
    }

    public void rate_Us() => Links.Open(BuildSettings.Current.StorePageAddress);

    public string MyEscapeURL(string url) => Links.EscapeUrl(url);
}
