using System.Diagnostics;
using Quillora.Desktop.Tests.Support;

namespace Quillora.Desktop.Tests.Host;

/// <summary>
/// packaging/linux/install.sh run into a fresh home (with a space in its path, which the menu
/// entry must quote): the game, its launcher, a menu entry desktop-file-validate accepts and the
/// icon; uninstall.sh removes them and leaves the player's progress alone.
/// </summary>
public sealed class InstallScriptTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(3);

    /// <summary>The game as the solution built it, which the script installs from instead of publishing again.</summary>
    private static string BuiltGame =>
        Path.Combine(Repo.Root, "src", "Quillora.Desktop", "bin", new DirectoryInfo(AppContext.BaseDirectory).Parent!.Name, "net10.0");

    [SkippableFact]
    public void Install_puts_the_game_a_valid_menu_entry_and_the_icon_in_the_home_and_uninstall_takes_them_away()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the scripts are for Linux desktops");
        SystemPrograms.Require("desktop-file-validate", "desktop-file-utils");
        using var home = new TempFolder("quillora home-");
        var progress = home.Write(".local/share/Quillora/prefs.json", "{}");
        var scripts = Path.Combine(Repo.Root, "packaging", "linux");

        var (code, output) = Run(Path.Combine(scripts, "install.sh"), ["--from", BuiltGame], home.Path);
        Assert.True(code == 0, output);

        var entry = home[".local/share/applications/quillora.desktop"];
        var (valid, complaints) = Run("desktop-file-validate", [entry], home.Path);
        Assert.True(valid == 0 && complaints.Trim().Length == 0, complaints);
        var lines = File.ReadAllLines(entry);
        var exec = lines.Single(l => l.StartsWith("Exec=", StringComparison.Ordinal))["Exec=".Length..];
        Assert.Equal($"\"{home[".local/lib/quillora/Quillora"]}\"", exec);
        Assert.Contains("Icon=quillora", lines);
        Assert.Equal(File.ReadAllBytes(Path.Combine(BuiltGame, "assets", "Icons", "quillora.png")),
            File.ReadAllBytes(home[".local/share/icons/hicolor/256x256/apps/quillora.png"]));
        Assert.Equal(home[".local/lib/quillora/Quillora"], new FileInfo(home[".local/bin/quillora"]).LinkTarget);

        // The installed launcher runs the installed game.
        var (help, usage) = Run(home[".local/bin/quillora"], ["--help"], home.Path);
        Assert.True(help == 0 && usage.StartsWith("usage: Quillora", StringComparison.Ordinal), usage);

        (code, output) = Run(Path.Combine(scripts, "uninstall.sh"), [], home.Path);
        Assert.True(code == 0, output);
        Assert.False(Directory.Exists(home[".local/lib/quillora"]));
        Assert.False(File.Exists(entry) || File.Exists(home[".local/share/icons/hicolor/256x256/apps/quillora.png"]));
        Assert.False(File.Exists(home[".local/bin/quillora"]) || Directory.Exists(home[".local/bin/quillora"]));
        Assert.True(File.Exists(progress), "uninstalling removed the player's progress");
    }

    /// <summary>Runs a program with HOME set to <paramref name="home"/>; returns its exit code and what it printed.</summary>
    private static (int Code, string Output) Run(string program, string[] args, string home)
    {
        var info = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["HOME"] = home;
        info.Environment.Remove("XDG_DATA_HOME");
        // The launcher finds the runtime the tests run on, as a player's installed one would be found.
        if (Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host) info.Environment["DOTNET_ROOT"] = Path.GetDirectoryName(host);
        using var process = Process.Start(info)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Limit))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"{program} did not finish within {Limit.TotalMinutes} minutes");
        }
        return (process.ExitCode, stdout.GetAwaiter().GetResult() + stderr.GetAwaiter().GetResult());
    }
}
