using System.Globalization;
using Quillora.Platform.Services;

namespace Quillora.Desktop.Services;

/// <summary>
/// The machine's language from its locale settings: on Linux and the BSDs the first of LC_ALL,
/// LC_MESSAGES and LANG that names one ("tr_TR.UTF-8" is Turkish), elsewhere the user's interface
/// culture.
/// </summary>
internal sealed class SystemLanguage : ISystemLanguage
{
    public SystemLanguage(Func<string, string?>? environment = null, bool? unix = null)
    {
        var env = environment ?? Environment.GetEnvironmentVariable;
        Code = (unix ?? (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()))
            ? FromLocaleVariables(env) ?? FromCulture(CultureInfo.CurrentUICulture)
            : FromCulture(CultureInfo.CurrentUICulture);
    }

    public string? Code { get; }

    /// <summary>The language part of the first locale variable set to something other than "C" or "POSIX".</summary>
    internal static string? FromLocaleVariables(Func<string, string?> env)
    {
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = env(name);
            if (string.IsNullOrEmpty(value)) continue;
            var end = value.IndexOfAny(['_', '.', '@', '-']);
            var language = (end < 0 ? value : value[..end]).ToLowerInvariant();
            if (language is "c" or "posix") return null;
            return language.Length is 2 or 3 && language.All(char.IsAsciiLetterLower) ? language : null;
        }
        return null;
    }

    private static string? FromCulture(CultureInfo culture)
    {
        var code = culture.TwoLetterISOLanguageName;
        return code == "iv" || string.IsNullOrEmpty(code) ? null : code;
    }
}
