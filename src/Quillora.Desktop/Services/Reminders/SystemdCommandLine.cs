using System.Globalization;
using System.Text;

namespace Quillora.Desktop.Services.Reminders;

/// <summary>
/// Writes values into systemd unit files so that systemd reads back exactly the value given.
/// A command line is split into words by systemd, which then undoes quotes and C escapes, expands
/// "%" specifiers (when the unit is loaded) and "$" variables (when the command runs); every word is
/// quoted and all four are escaped, so no text can end a word, add one, or start another command.
/// </summary>
internal static class SystemdCommandLine
{
    /// <summary>One command line: the program, then its arguments, each a single word.</summary>
    public static string Join(IEnumerable<string> words) => string.Join(' ', words.Select(Quote));

    /// <summary>One word, double-quoted, that systemd reads back as <paramref name="value"/>.</summary>
    public static string Quote(string value)
    {
        var quoted = new StringBuilder(value.Length + 2).Append('"');
        foreach (var c in value)
        {
            switch (c)
            {
                case '\\': quoted.Append(@"\\"); break;
                case '"': quoted.Append("\\\""); break;
                case '\n': quoted.Append(@"\n"); break;
                case '\t': quoted.Append(@"\t"); break;
                case '\r': quoted.Append(@"\r"); break;
                case '%': quoted.Append("%%"); break;
                case '$': quoted.Append("$$"); break;
                case '\0': break; // systemd refuses it, and no notification can carry it either
                default:
                    // Other control characters have no place on a unit file's line: written as escapes.
                    if (char.IsControl(c)) quoted.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:x4}");
                    else quoted.Append(c);
                    break;
            }
        }
        return quoted.Append('"').ToString();
    }

    /// <summary>
    /// A path for a setting that takes the rest of the line as it stands (conditions): only "%" is
    /// special there. Null when the path cannot be written on one line.
    /// </summary>
    public static string? PathSetting(string path) =>
        path.Any(char.IsControl) || !Path.IsPathRooted(path) ? null : path.Replace("%", "%%", StringComparison.Ordinal);
}
