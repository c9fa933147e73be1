using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Quillora.Desktop.Host;

namespace Quillora.Desktop.Tests.Support;

/// <summary>
/// The built game run as a child process in drive mode: commands go to its standard input, each
/// answer is read back as one JSON line. Every line on standard output must be JSON; standard
/// error is kept for the failure messages and for tests that read the log. Killed on dispose if
/// still running.
/// </summary>
internal sealed class GameProcess : IDisposable
{
    public static readonly TimeSpan ReadTimeout = TimeSpan.FromSeconds(30);

    private readonly Process process;
    private readonly BlockingCollection<string> stdout = new();
    private readonly ConcurrentQueue<string> stderr = new();

    private readonly string session;

    private GameProcess(Process process, string session)
    {
        this.process = process;
        this.session = session;
    }

    /// <summary>The game's assembly as the test project references it; the build puts it beside the tests.</summary>
    public static string GameAssembly => typeof(LaunchOptions).Assembly.Location;

    /// <summary>The assets folder the build copies next to the game.</summary>
    public static string BuiltAssets => Path.Combine(Path.GetDirectoryName(GameAssembly)!, "assets");

    public int Id => process.Id;

    public bool HasExited => process.HasExited;

    public int ExitCode => process.ExitCode;

    public string Stderr => string.Join('\n', stderr);

    /// <summary>
    /// Starts the game with <paramref name="args"/>; <paramref name="display"/> null runs it with no X
    /// display; <paramref name="environment"/> adds variables to the game's environment.
    /// </summary>
    public static GameProcess Start(IEnumerable<string> args, string? display, IReadOnlyDictionary<string, string>? environment = null)
    {
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            StandardInputEncoding = new UTF8Encoding(false),
            StandardOutputEncoding = Encoding.UTF8,
            StandardErrorEncoding = Encoding.UTF8,
        };
        info.ArgumentList.Add(GameAssembly);
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment.Remove("WAYLAND_DISPLAY");
        info.Environment.Remove("SDL_VIDEODRIVER");
        if (display == null) info.Environment.Remove("DISPLAY");
        else info.Environment["DISPLAY"] = display;
        // A login session of the game's own, with no bus and no user systemd: no test run books
        // reminders with the systemd of whoever runs the tests.
        var session = Directory.CreateTempSubdirectory("quillora-session-").FullName;
        info.Environment.Remove("DBUS_SESSION_BUS_ADDRESS");
        info.Environment["XDG_RUNTIME_DIR"] = session;
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) info.Environment[name] = value;

        var process = new Process { StartInfo = info };
        var game = new GameProcess(process, session);
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) game.stdout.CompleteAdding();
            else game.stdout.Add(e.Data);
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null) game.stderr.Enqueue(e.Data);
        };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return game;
    }

    /// <summary>Sends one command and returns its answer.</summary>
    public JsonElement Send(string command)
    {
        try
        {
            process.StandardInput.WriteLine(command);
            process.StandardInput.Flush();
        }
        catch (IOException e)
        {
            throw new InvalidOperationException($"could not send '{command}': {e.Message}\nstderr:\n{Stderr}", e);
        }
        return ReadAnswer(command);
    }

    /// <summary>Sends a command that must succeed.</summary>
    public JsonElement SendOk(string command)
    {
        var answer = Send(command);
        Assert.True(answer.GetProperty("ok").GetBoolean(), $"'{command}' failed: {answer}\n{Stderr}");
        return answer;
    }

    private JsonElement ReadAnswer(string command)
    {
        string? line;
        try
        {
            if (!stdout.TryTake(out line, ReadTimeout))
                throw new TimeoutException($"no answer to '{command}' within {ReadTimeout.TotalSeconds} s\nstderr:\n{Stderr}");
        }
        catch (InvalidOperationException)
        {
            line = null;
        }
        if (line == null)
            throw new InvalidOperationException($"the game closed its output before answering '{command}'\nstderr:\n{Stderr}");
        try
        {
            using var doc = JsonDocument.Parse(line);
            Assert.Equal(JsonValueKind.Object, doc.RootElement.ValueKind);
            return doc.RootElement.Clone();
        }
        catch (JsonException)
        {
            Assert.Fail($"standard output carried a line that is not JSON: {line}");
            throw;
        }
    }

    /// <summary>The last lines of the game's log, enough to see what it did without its whole run.</summary>
    public string StderrTail(int lines = 40) => string.Join('\n', Stderr.Split('\n').TakeLast(lines));

    /// <summary>
    /// Runs <paramref name="step"/> and dumps the tree until <paramref name="done"/> holds for the dump
    /// (for the step's own answer when <paramref name="onAnswer"/>); real input reaches the game on the
    /// X server's schedule, so this fails after <paramref name="settle"/> of wall time, naming what it waited for.
    /// </summary>
    public JsonElement StepUntil(string step, Func<JsonElement, bool> done, Func<string> what, TimeSpan settle, bool onAnswer = false)
    {
        var deadline = DateTime.UtcNow + settle;
        while (true)
        {
            var answer = SendOk(step);
            var state = onAnswer ? answer : SendOk("dump");
            if (done(state)) return state;
            Assert.True(DateTime.UtcNow < deadline,
                $"gave up after {settle.TotalSeconds} s waiting for {what()} (game time {answer.GetProperty("time")} s)\n{StderrTail()}");
        }
    }

    /// <summary>Closes standard input; the game ends once it has run what it read.</summary>
    public void CloseInput() => process.StandardInput.Close();

    public bool WaitForExit(TimeSpan timeout)
    {
        if (!process.WaitForExit(timeout)) return false;
        process.WaitForExit(); // lets the asynchronous readers drain
        return true;
    }

    /// <summary>Output lines the game wrote that no command asked for.</summary>
    public IReadOnlyList<string> UnreadOutput() => [.. stdout];

    public void Dispose()
    {
        try
        {
            if (!process.HasExited)
            {
                process.Kill();
                process.WaitForExit(10_000);
            }
        }
        catch (InvalidOperationException) { }
        process.Dispose();
        Directory.Delete(session, recursive: true);
    }
}
