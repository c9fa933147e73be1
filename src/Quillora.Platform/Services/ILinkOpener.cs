namespace Quillora.Platform.Services;

/// <summary>Opens a link in the application that handles it (browser, mail program, messenger).</summary>
public interface ILinkOpener
{
    /// <summary>
    /// Hands <paramref name="url"/> to the application that handles its scheme. Returns false, and
    /// opens nothing, for a link the game does not use (see <see cref="LinkSchemes"/>) or when no
    /// application could be started.
    /// </summary>
    bool Open(string url);
}

/// <summary>The link schemes the game opens; every other link is refused.</summary>
public static class LinkSchemes
{
    /// <summary>Web pages, e-mail, and the share and follow links of the messenger and photo apps.</summary>
    public static readonly IReadOnlyList<string> Allowed = ["https", "mailto", "whatsapp", "instagram"];

    /// <summary>
    /// True for an absolute link with an allowed scheme (in any letter case), something after the
    /// scheme, and no control characters. Blanks are allowed: the e-mail links carry one in their
    /// subject, and a link is always passed on as one whole argument.
    /// </summary>
    public static bool IsAllowed(string? url)
    {
        if (string.IsNullOrEmpty(url) || url.Length > MaxLength) return false;
        foreach (var ch in url)
            if (char.IsControl(ch)) return false;
        var colon = url.IndexOf(':', StringComparison.Ordinal);
        if (colon <= 0 || colon == url.Length - 1) return false;
        var scheme = url[..colon].ToLowerInvariant();
        if (!Allowed.Contains(scheme, StringComparer.Ordinal)) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        // Web links must name a host; the other schemes carry their target after the colon.
        return scheme != "https" || !string.IsNullOrEmpty(uri.Host);
    }

    /// <summary>Longer links are refused; no link of the game comes near it.</summary>
    public const int MaxLength = 4096;
}
