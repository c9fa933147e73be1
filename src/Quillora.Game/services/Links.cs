using Quillora.Platform.Logging;
using Quillora.Platform.Scenes;
using Quillora.Platform.Services;

namespace Quillora.Game.Services;

/// <summary>Outgoing links: the store page and the support e-mail, opened through the link opener service.</summary>
public static class Links
{
    /// <summary>The e-mail link to the support address with an empty subject.</summary>
    public static string SupportMail(BuildSettings settings) => "mailto:" + settings.SupportEmailAddress + "?subject=";

    /// <summary>
    /// Hands the link to the application that handles it; false when it could not be opened (no
    /// opener, a refused link, no application). Nothing is shown to the player either way.
    /// </summary>
    public static bool Open(string url)
    {
        var opener = World.Current.Services.TryGet<ILinkOpener>();
        if (opener == null)
        {
            Log.Warning($"No link opener; '{url}' not opened.");
            return false;
        }
        return opener.Open(url);
    }
}
