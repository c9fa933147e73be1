using System.Globalization;
using System.Text;

namespace Quillora.Desktop.Host;

/// <summary>The command line of the game.</summary>
internal sealed record LaunchOptions
{
    public string? Screen { get; init; }
    public string? DataDir { get; init; }
    public int? Seed { get; init; }
    public bool Drive { get; init; }
    public bool Offline { get; init; }
    public string? AssetsDir { get; init; }

    /// <summary>The local date and time the game's clock stands at for the run (drive mode moves it on).</summary>
    public DateTime? Clock { get; init; }

    /// <summary>How <c>--clock</c> is written: local time, to the minute or the second.</summary>
    public static readonly string[] ClockFormats = ["yyyy-MM-dd'T'HH:mm", "yyyy-MM-dd'T'HH:mm:ss"];

    /// <summary>The folder the saved-game slot lives in (a synced folder); null: the setting or the default.</summary>
    public string? CloudDir { get; init; }

    /// <summary>Frames to time and report on standard error before quitting (0: report the first frames only).</summary>
    public int? BenchFrames { get; init; }

    /// <summary>Frames run before the timing starts (null: <see cref="FrameBench.DefaultSettleFrames"/>).</summary>
    public int? BenchSettle { get; init; }

    /// <summary>Every log line on standard error too, not only the problems.</summary>
    public bool Verbose { get; init; }

    /// <summary>Print the options and exit.</summary>
    public bool Help { get; init; }

    /// <summary>
    /// One option: its name, the word its value is shown as (null for a switch), one line of help,
    /// and how its value changes the options (an error text when the value is unusable).
    /// </summary>
    private sealed record Option(string Name, string? Value, string Help, Func<LaunchOptions, string, (LaunchOptions? Options, string? Error)> Apply);

    /// <summary>Every option the game takes: the parser and the help text both read this table.</summary>
    private static readonly Option[] Options =
    [
        new("--data-dir", "DIR", "keep the store, logs and every other file of the game under DIR",
            (o, v) => (o with { DataDir = v }, null)),
        new("--assets", "DIR", "read the game's art, sounds, layouts and word lists from DIR",
            (o, v) => (o with { AssetsDir = v }, null)),
        new("--screen", "NAME", "open the screen NAME (e.g. GameScene) first",
            (o, v) => (o with { Screen = v }, null)),
        new("--offline", null, "behave as if the computer had no network",
            (o, _) => (o with { Offline = true }, null)),
        new("--cloud-dir", "DIR", "keep the cloud copy of the progress in DIR (a folder a sync tool shares)",
            (o, v) => (o with { CloudDir = v }, null)),
        new("--seed", "N", "seed the random source with the integer N, so a run repeats",
            (o, v) => int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed)
                ? (o with { Seed = seed }, null)
                : (null, "--seed needs an integer")),
        new("--clock", "YYYY-MM-DDTHH:MM", "start the game's local clock at this date and time (seconds optional)",
            (o, v) => DateTime.TryParseExact(v, ClockFormats, CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal, out var clock)
                ? (o with { Clock = DateTime.SpecifyKind(clock, DateTimeKind.Local) }, null)
                : (null, "--clock needs a local date and time, e.g. 2026-12-31T09:00")),
        new("--drive", null, "read drive commands from standard input and answer in JSON (docs/drive-mode.md)",
            (o, _) => (o with { Drive = true }, null)),
        new("--bench-frames", "N", "time N frames and print the figures to standard error (docs/performance.md)",
            (o, v) => int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var frames) && frames is >= 0 and <= 1_000_000
                ? (o with { BenchFrames = frames }, null)
                : (null, "--bench-frames needs a whole number of frames")),
        new("--bench-settle", "N", $"with --bench-frames, run N frames before the timing starts (default {FrameBench.DefaultSettleFrames})",
            (o, v) => int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var frames) && frames is >= 0 and <= 1_000_000
                ? (o with { BenchSettle = frames }, null)
                : (null, "--bench-settle needs a whole number of frames")),
        new("--verbose", null, "print every log line on standard error, not only the problems",
            (o, _) => (o with { Verbose = true }, null)),
        new("--help", null, "print these options and exit",
            (o, _) => (o with { Help = true }, null)),
    ];

    /// <summary>What an option needs when its value is missing.</summary>
    private static string Needs(Option option) => option.Value switch
    {
        "DIR" => $"{option.Name} needs a folder",
        "NAME" => $"{option.Name} needs a screen name",
        _ => option.Apply(new LaunchOptions(), "").Error ?? $"{option.Name} needs a value",
    };

    /// <summary>One line naming every option.</summary>
    public static string Usage =>
        "usage: Quillora " + string.Join(' ', Options.Select(o => o.Value == null ? $"[{o.Name}]" : $"[{o.Name} {o.Value}]"));

    /// <summary>The usage line and one line of help per option.</summary>
    public static string HelpText
    {
        get
        {
            var text = new StringBuilder(Usage).Append("\n\n");
            var width = Options.Max(o => Shown(o).Length);
            foreach (var o in Options) text.Append("  ").Append(Shown(o).PadRight(width + 2)).Append(o.Help).Append('\n');
            return text.ToString();
        }
    }

    private static string Shown(Option o) => o.Value == null ? o.Name : o.Name + " " + o.Value;

    /// <summary>Parses the arguments; returns an error text for anything it does not know.</summary>
    public static (LaunchOptions? Options, string? Error) Parse(IReadOnlyList<string> args)
    {
        var o = new LaunchOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var option = Array.Find(Options, x => x.Name == args[i]);
            if (option == null) return (null, $"unknown option '{args[i]}'");
            var value = "";
            if (option.Value != null)
            {
                // An option never takes the next option as its value ("--screen --drive" lacks a name).
                if (i + 1 >= args.Count || args[i + 1].Length == 0 || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    return (null, Needs(option));
                value = args[++i];
            }
            var (next, error) = option.Apply(o, value);
            if (next == null) return (null, error);
            o = next;
        }
        return (o, null);
    }
}
