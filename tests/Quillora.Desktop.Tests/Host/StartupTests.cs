/*
 * Checks start-up from two sides: Startup.Check called directly with a made-up environment, and
 * the built game run as a process, where the output stream and the real exit code count too. Rows
 * write FILE and DATA where a temporary path belongs, and the tests put the real path into the
 * arguments and the expected message alike, since it is known only at run time. Startup.Check also
 * acts on the disk: a run that may start finds its data folder created, while a failure or a help
 * request leaves none behind.
 */
using Quillora.Desktop.Host;
using Quillora.Desktop.Tests.Support;

namespace Quillora.Desktop.Tests.Host;

/// <summary>What the game says, and the code it exits with, when a run cannot start.</summary>
public sealed class StartupTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each row, so DATA does not exist until that row's own run
    /// creates it.
    /// </summary>
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    private const string Help = "(--help lists the options)";
    /// <summary>
    /// Shared by the Startup.Check rows and the built-game row without a display, so both must give
    /// the same wording.
    /// </summary>
    private const string NoSession = "Quillora: a graphical session is needed to open the window (neither DISPLAY nor WAYLAND_DISPLAY is set)";

    /// <summary>
    /// Start-up cases: arguments (FILE is a file in a temporary folder, DATA a fresh folder),
    /// variables as NAME=VALUE, the home folder, and the exit code and message expected
    /// (exit -1: the game runs).
    /// </summary>
    public static TheoryData<string, string, string, int, string> Cases => new()
    {
        { "--bogus", "DISPLAY=:0", "/home/ada", ExitCode.BadCommandLine, $"Quillora: unknown option '--bogus' {Help}" },
        { "--seed ten", "DISPLAY=:0", "/home/ada", ExitCode.BadCommandLine, $"Quillora: --seed needs an integer {Help}" },
        { "--data-dir", "DISPLAY=:0", "/home/ada", ExitCode.BadCommandLine, $"Quillora: --data-dir needs a folder {Help}" },
        { "--data-dir DATA", "", "/home/ada", ExitCode.NoDisplay, NoSession },
        { "--data-dir DATA", "DISPLAY=", "/home/ada", ExitCode.NoDisplay, NoSession },
        { "--data-dir DATA --drive", "", "/home/ada", -1, "" },
        { "--data-dir DATA --bench-frames 0", "", "/home/ada", -1, "" },
        { "--data-dir DATA", "SDL_VIDEODRIVER=offscreen", "/home/ada", -1, "" },
        { "--data-dir DATA", "WAYLAND_DISPLAY=wayland-0", "/home/ada", -1, "" },
        { "--data-dir DATA", "DISPLAY=:0", "/home/ada", -1, "" },
        { "--data-dir FILE", "DISPLAY=:0", "/home/ada", ExitCode.NoDataFolder, "Quillora: cannot use the data folder FILE: it is a file, not a folder" },
        { "--data-dir FILE/saves", "DISPLAY=:0", "/home/ada", ExitCode.NoDataFolder, "Quillora: cannot use the data folder FILE/saves: " },
        { "--data-dir /proc/x", "DISPLAY=:0", "/home/ada", ExitCode.NoDataFolder, "Quillora: cannot use the data folder /proc/x: " },
        { "", "DISPLAY=:0", "", ExitCode.NoDataFolder,
            "Quillora: cannot use the data folder: there is no home folder (HOME is not set); choose one with --data-dir DIR" },
        { "", "DISPLAY=:0 XDG_DATA_HOME=FILE", "/home/ada", ExitCode.NoDataFolder, "Quillora: cannot use the data folder: " },
    };

    [SkippableTheory]
    [MemberData(nameof(Cases))]
    public void A_run_that_cannot_start_says_why_in_one_line_and_exits_with_its_code(string args, string variables, string home, int exit, string message)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the paths of these cases are Linux paths");
        var file = temp.Write("not-a-folder", "x");
        var data = temp["data"];
        // The match is case-sensitive, so the lower-case "data" in --data-dir and in the messages
        // stays as it is.
        string Fill(string s) => s.Replace("FILE", file, StringComparison.Ordinal).Replace("DATA", data, StringComparison.Ordinal);
        // Only the value is filled in, because the name XDG_DATA_HOME itself contains DATA and
        // would be changed. Splitting at the first '=' turns "DISPLAY=" into a variable set to an
        // empty value, while an empty list leaves it unset (null); the rows expect the same
        // failure from both.
        var env = variables.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(v => v.Split('=', 2)).ToDictionary(kv => kv[0], kv => (string?)Fill(kv[1]));
        // Split before the paths go in, so a temporary path with a space in it stays one argument.
        var argv = args.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(Fill).ToArray();

        var result = Startup.Check(argv, new StartupEnvironment(name => env.GetValueOrDefault(name), home, DisplayServerNeeded: true));

        // The rows that run all pass --data-dir DATA, so the result must name that folder and
        // Startup.Check must have created it.
        if (exit < 0)
        {
            var run = Assert.IsType<StartupResult.Run>(result);
            Assert.Equal(data, run.DataFolder);
            Assert.True(Directory.Exists(data));
            return;
        }
        var failure = Assert.IsType<StartupResult.Failure>(result);
        Assert.Equal(exit, failure.ExitCode);
        // Only the start is compared, because some rows, such as FILE/saves, stop after the colon
        // and leave the reason that follows open.
        Assert.StartsWith(Fill(message), failure.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', failure.Message);
        // This matters for the rows that pass DATA without a display: the missing session must not
        // leave a new folder behind.
        Assert.False(Directory.Exists(data));
    }

    [Fact]
    public void Help_lists_every_option_with_a_line_each_and_the_exit_codes()
    {
        // Help wins over everything else on the line: no home folder and no display are given
        // here, and the folder named is not touched.
        var help = Assert.IsType<StartupResult.Help>(Startup.Check(["--data-dir", "/nowhere", "--help"],
            new StartupEnvironment(_ => null, "", DisplayServerNeeded: true)));

        // The space after the option stops a longer name from matching, and the length test
        // demands a description: the line for --drive (7 characters) must be longer than 17 once
        // trimmed.
        foreach (var option in new[] { "--data-dir DIR", "--assets DIR", "--screen NAME", "--offline", "--seed N", "--drive", "--bench-frames N", "--verbose", "--help" })
            Assert.Contains(help.Text.Split('\n'), line => line.StartsWith("  " + option + " ", StringComparison.Ordinal) && line.Trim().Length > option.Length + 10);
        Assert.Contains("5 no graphical session", help.Text, StringComparison.Ordinal);
        Assert.False(Directory.Exists("/nowhere"));
    }

    /// <summary>The built game, for the ways out that must reach the terminal: the text on the stream and the exit code.</summary>
    [Theory]
    [InlineData("--help", null, 0, "usage: Quillora ")]
    [InlineData("--bogus", null, ExitCode.BadCommandLine, "Quillora: unknown option '--bogus'")]
    [InlineData("--data-dir FILE", null, ExitCode.NoDisplay, NoSession)]
    [InlineData("--data-dir FILE", ":4711", ExitCode.NoDataFolder, "Quillora: cannot use the data folder FILE: it is a file, not a folder")]
    [InlineData("--data-dir FILE.d", ":4711", ExitCode.NoDisplay, "Quillora: a graphical session is needed to open the window (no display answers at DISPLAY=:4711)")]
    public void The_built_game_prints_the_reason_and_ends_with_its_code(string args, string? display, int exit, string first)
    {
        var file = temp.Write("not-a-folder", "x");
        // With FILE as the data folder, a missing DISPLAY is reported ahead of the bad folder, but
        // the bad folder ahead of a display that does not answer. FILE.d is an unused path beside
        // the file, so that run gets past the folder and fails at the display.
        using var game = GameProcess.Start(args.Split(' ').Select(a => a.Replace("FILE", file, StringComparison.Ordinal)), display);
        game.CloseInput();
        Assert.True(game.WaitForExit(GameProcess.ReadTimeout), "the game did not end\n" + game.Stderr);

        Assert.Equal(exit, game.ExitCode);
        // Help is read from the output and failures from standard error, so a message on the wrong
        // stream fails here.
        var lines = exit == 0 ? game.UnreadOutput() : game.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith(first.Replace("FILE", file, StringComparison.Ordinal), lines[0], StringComparison.Ordinal);
        // Other lines may follow the reason on standard error, but it must be printed only once.
        if (exit != 0) Assert.Single(lines, line => line.StartsWith("Quillora:", StringComparison.Ordinal));
    }
}
