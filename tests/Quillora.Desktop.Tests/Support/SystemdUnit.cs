using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Quillora.Desktop.Tests.Support;

/// <summary>
/// Reads unit files back the way systemd does, and runs systemd-analyze on them. The reading
/// follows systemd.syntax(7) and systemd.service(5) on its own: "%%" is a literal "%" once the unit is
/// loaded; a command line splits into words at blanks outside quotes; quotes and C escapes are undone;
/// "$$" is a literal "$" and "$NAME" a variable when the command runs.
/// </summary>
internal static class SystemdUnit
{
    /// <summary>The values of <paramref name="key"/> in file order.</summary>
    public static IReadOnlyList<string> Values(string unit, string key) =>
        unit.Split('\n').Where(l => l.StartsWith(key + "=", StringComparison.Ordinal)).Select(l => l[(key.Length + 1)..]).ToArray();

    public static string Value(string unit, string key) => Assert.Single(Values(unit, key));

    /// <summary>The argument list a command setting's value runs with; a leading "-" (failure ignored) is dropped.</summary>
    public static IReadOnlyList<string> Command(string value)
    {
        var line = Specifiers(value.StartsWith('-') ? value[1..] : value);
        var words = new List<string>();
        var i = 0;
        while (true)
        {
            while (i < line.Length && line[i] is ' ' or '\t') i++;
            if (i == line.Length) return words;
            var word = new StringBuilder();
            char? quote = null;
            for (; i < line.Length && (quote != null || line[i] is not (' ' or '\t')); i++)
            {
                var c = line[i];
                if (quote == null && c is '"' or '\'') quote = c;
                else if (c == quote) quote = null;
                else if (c == '\\') word.Append(Unescape(line, ref i));
                else word.Append(c);
            }
            Assert.True(quote == null, "unbalanced quotes in " + value);
            words.Add(Variables(word.ToString()));
        }
    }

    /// <summary>"$$" is a "$"; "$NAME" and "${NAME}" would be replaced by the service's environment.</summary>
    private static string Variables(string word)
    {
        var text = new StringBuilder();
        for (var i = 0; i < word.Length; i++)
        {
            if (word[i] != '$' || i + 1 == word.Length) { text.Append(word[i]); continue; }
            var next = word[i + 1];
            Assert.False(next == '{' || next == '_' || char.IsAsciiLetter(next), "a variable systemd would expand in " + word);
            text.Append('$');
            if (next == '$') i++;
        }
        return text.ToString();
    }

    private static string Specifiers(string value)
    {
        var text = new StringBuilder();
        for (var i = 0; i < value.Length; i++)
        {
            if (value[i] != '%') { text.Append(value[i]); continue; }
            Assert.True(i + 1 < value.Length && value[i + 1] == '%', "a specifier other than %% in " + value);
            text.Append('%');
            i++;
        }
        return text.ToString();
    }

    private static string Unescape(string line, ref int i)
    {
        var c = line[++i];
        switch (c)
        {
            case 'n': return "\n";
            case 't': return "\t";
            case 'r': return "\r";
            case '\\' or '"' or '\'' or ' ': return c.ToString();
            case 'x':
                i += 2;
                return ((char)int.Parse(line.AsSpan(i - 1, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture)).ToString();
            case 'u':
                i += 4;
                return ((char)int.Parse(line.AsSpan(i - 3, 4), NumberStyles.HexNumber, CultureInfo.InvariantCulture)).ToString();
            default:
                Assert.Fail($"escape \\{c} that systemd does not know, in {line}");
                return "";
        }
    }

    /// <summary>
    /// Runs systemd-analyze with <paramref name="arguments"/>, in the user's mode, with a run-time
    /// folder of its own and the given time zone; returns its exit code and everything it printed.
    /// </summary>
    public static (int ExitCode, string Output) Analyze(string runtimeFolder, string timeZone, params string[] arguments)
    {
        var info = new ProcessStartInfo("systemd-analyze")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in arguments) info.ArgumentList.Add(a);
        info.Environment["XDG_RUNTIME_DIR"] = runtimeFolder;
        info.Environment["TZ"] = timeZone;
        info.Environment["SYSTEMD_LOG_COLOR"] = "0";
        using var process = Process.Start(info)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(60_000), "systemd-analyze did not finish");
        return (process.ExitCode, output.GetAwaiter().GetResult() + error.GetAwaiter().GetResult());
    }

    /// <summary>Skips the test where systemd-analyze is missing; under CI it fails, since the CI script installs it.</summary>
    public static void RequireAnalyze() => SystemPrograms.Require("systemd-analyze", "systemd");
}
