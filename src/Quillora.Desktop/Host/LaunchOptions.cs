using System.Globalization;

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

    public const string Usage =
        "usage: Quillora [--screen NAME] [--data-dir DIR] [--seed N] [--drive] [--offline] [--cloud-dir DIR] [--assets DIR] [--clock YYYY-MM-DDTHH:MM] [--bench-frames N]";

    /// <summary>Parses the arguments; returns an error text for anything it does not know.</summary>
    public static (LaunchOptions? Options, string? Error) Parse(IReadOnlyList<string> args)
    {
        var o = new LaunchOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            // An option never takes the next option as its value ("--screen --drive" lacks a name).
            string? Value() => i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[++i] : null;
            switch (a)
            {
                case "--screen":
                    o = o with { Screen = Value() ?? "" };
                    if (o.Screen.Length == 0) return (null, "--screen needs a screen name");
                    break;
                case "--data-dir":
                    o = o with { DataDir = Value() ?? "" };
                    if (o.DataDir.Length == 0) return (null, "--data-dir needs a folder");
                    break;
                case "--assets":
                    o = o with { AssetsDir = Value() ?? "" };
                    if (o.AssetsDir.Length == 0) return (null, "--assets needs a folder");
                    break;
                case "--cloud-dir":
                    o = o with { CloudDir = Value() ?? "" };
                    if (o.CloudDir.Length == 0) return (null, "--cloud-dir needs a folder");
                    break;
                case "--seed":
                    if (!int.TryParse(Value(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed))
                        return (null, "--seed needs an integer");
                    o = o with { Seed = seed };
                    break;
                case "--clock":
                    if (!DateTime.TryParseExact(Value(), ClockFormats, CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal, out var clock))
                        return (null, "--clock needs a local date and time, e.g. 2026-12-31T09:00");
                    o = o with { Clock = DateTime.SpecifyKind(clock, DateTimeKind.Local) };
                    break;
                case "--drive":
                    o = o with { Drive = true };
                    break;
                case "--offline":
                    o = o with { Offline = true };
                    break;
                case "--bench-frames":
                    if (!int.TryParse(Value(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var frames) || frames < 0 || frames > 1_000_000)
                        return (null, "--bench-frames needs a whole number of frames");
                    o = o with { BenchFrames = frames };
                    break;
                default:
                    return (null, $"unknown option '{a}'");
            }
        }
        return (o, null);
    }
}
