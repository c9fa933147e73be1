using System.Text;
using Quillora.Platform.Logging;
using Quillora.Platform.Scenes;
using Quillora.Platform.Services;

namespace Quillora.Game.Services;

/// <summary>
/// Outgoing links: the store page, the support e-mail, and the share and follow links of the
/// messenger and the photo app, opened through the link opener service.
/// </summary>
public static class Links
{
    public const string ShareScheme = "whatsapp://send?text=";
    public const string FollowScheme = "instagram://user?username=";

    /// <summary>The messenger's web share page, for desktops without the messenger installed.</summary>
    public const string ShareWebPage = "https://api.whatsapp.com/send?text=";

    /// <summary>The photo app's web address of an account, for desktops without the app installed.</summary>
    public const string FollowWebPage = "https://www.instagram.com/";

    // The characters escaped besides spaces, bytes below 32 and bytes above 126.
    private const string Reserved = "@&;:<>=?\"'/\\!#%+$,{}|^[]`";

    /// <summary>The e-mail link to the support address with an empty subject.</summary>
    public static string SupportMail(BuildSettings settings) => "mailto:" + settings.SupportEmailAddress + "?subject=";

    /// <summary>The e-mail link for sending level ideas: the subject is a single space.</summary>
    public static string SendLevelsMail(BuildSettings settings) => "mailto:" + settings.SupportEmailAddress + "?subject= ";

    /// <summary>The messenger link whose message is the store page address.</summary>
    public static string Share(BuildSettings settings) => ShareScheme + EscapeUrl(settings.StorePageAddress);

    public static string ShareOnTheWeb(BuildSettings settings) => ShareWebPage + EscapeUrl(settings.StorePageAddress);

    public static string Follow(BuildSettings settings) => FollowScheme + settings.PhotoSharingAccountName;

    public static string FollowOnTheWeb(BuildSettings settings) => FollowWebPage + EscapeUrl(settings.PhotoSharingAccountName) + "/";

    /// <summary>
    /// Escapes a text for a query, byte by byte of its UTF-8 form: a space becomes "%20", a byte
    /// outside 32 to 126 or a reserved character becomes "%" and two lower-case hexadecimal digits,
    /// every other byte stays.
    /// </summary>
    public static string EscapeUrl(string url)
    {
        var escaped = new StringBuilder(url.Length);
        foreach (var b in Encoding.UTF8.GetBytes(url))
        {
            if (b == ' ') escaped.Append('+');
            else if (b < 32 || b > 126 || Reserved.Contains((char)b, StringComparison.Ordinal)) escaped.Append('%').Append(b.ToString("x2", System.Globalization.CultureInfo.InvariantCulture));
            else escaped.Append((char)b);
        }
        // A plus of the input is already %2b, so only the spaces become %20 here.
        return escaped.Replace("+", "%20").ToString();
    }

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

    /// <summary>Opens an app's own link, or its web page when no application took the link.</summary>
    public static bool OpenAppOrWeb(string appLink, string webPage) => Open(appLink) || Open(webPage);
}
