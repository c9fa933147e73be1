using System.ComponentModel;
using System.Diagnostics;

namespace Quillora.Desktop.Services.Reminders;

/// <summary>What a finished command reported; an exit code of -1 means it could not be run at all.</summary>
public sealed record CommandResult(int ExitCode, string Output, string Error)
{
    public bool Succeeded => ExitCode == 0;
}

/// <summary>Runs a program with an argument list and waits for it.</summary>
public interface ICommandRunner
{
    CommandResult Run(string program, IReadOnlyList<string> arguments);
}

/// <summary>
/// Runs programs directly with an argument list (never through a shell), with no standard input
/// (it belongs to drive mode) and a time limit after which the program is killed.
/// </summary>
public sealed class ProcessCommandRunner(TimeSpan? limit = null) : ICommandRunner
{
    private readonly TimeSpan limit = limit ?? TimeSpan.FromSeconds(15);

    public CommandResult Run(string program, IReadOnlyList<string> arguments)
    {
        var info = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            CreateNoWindow = true,
        };
        foreach (var argument in arguments) info.ArgumentList.Add(argument);
        try
        {
            using var process = Process.Start(info);
            if (process == null) return new CommandResult(-1, "", $"{program} did not start");
            process.StandardInput.Close();
            var output = process.StandardOutput.ReadToEndAsync();
            var error = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(limit))
            {
                process.Kill(entireProcessTree: true);
                process.WaitForExit();
                return new CommandResult(-1, "", $"{program} gave no answer within {limit.TotalSeconds} s");
            }
            return new CommandResult(process.ExitCode, output.GetAwaiter().GetResult(), error.GetAwaiter().GetResult());
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            return new CommandResult(-1, "", $"{program} could not be run: {e.Message}");
        }
    }

    /// <summary>The full path of <paramref name="program"/> on the search path, or null.</summary>
    public static string? Find(string program)
    {
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (folder.Length == 0 || !Path.IsPathRooted(folder)) continue;
            var candidate = Path.Combine(folder, program);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
