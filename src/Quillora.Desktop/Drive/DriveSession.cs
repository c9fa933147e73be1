using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Quillora.Platform.Input;
using Quillora.Platform.Scenes;
using Quillora.Platform.Services;
using Quillora.Platform.UI;

namespace Quillora.Desktop.Drive;

/// <summary>What the drive session needs from the host beyond the world.</summary>
internal interface IDriveHost
{
    World World { get; }

    /// <summary>Runs one frame of exactly 1/60 s, drawn or not.</summary>
    void RunFrame();

    /// <summary>Writes a PNG of the canvas; returns an error text or null.</summary>
    string? Screenshot(string file);

    /// <summary>Which pictures of the sprites the window draws: "normal", or "sharp" (twice the size) in a big window.</summary>
    string Art { get; }

    void ToggleFullScreen();

    /// <summary>Saves what is unsaved and ends the game; returns why the save failed, or null.</summary>
    string? Quit();
}

/// <summary>
/// Drive mode: commands come on standard input, one a line; each is answered with one JSON line
/// on standard output. The clock moves only by "step" and "frames", in frames of 1/60 s.
/// Input commands queue their event for the next frame.
/// </summary>
internal sealed class DriveSession
{
    public const float FrameSeconds = 1f / 60;

    private readonly ConcurrentQueue<string> lines = new();
    private readonly IDriveHost host;
    private readonly TextWriter output;

    public DriveSession(IDriveHost host, TextWriter output)
    {
        this.host = host;
        this.output = output;
    }

    /// <summary>True once standard input has closed and every command before it ran.</summary>
    public bool InputEnded { get; private set; }

    private volatile bool readerDone;

    /// <summary>Reads standard input on a background thread; commands run on the game thread.</summary>
    public void StartReading(TextReader input)
    {
        var thread = new Thread(() =>
        {
            try
            {
                while (input.ReadLine() is { } line) lines.Enqueue(line);
            }
            catch (IOException) { }
            readerDone = true;
        }) { IsBackground = true, Name = "drive-input" };
        thread.Start();
    }

    /// <summary>Runs every command that has arrived; called once per host tick.</summary>
    public void Pump()
    {
        while (lines.TryDequeue(out var line))
        {
            if (string.IsNullOrWhiteSpace(line)) continue;
            output.WriteLine(Execute(line.Trim()));
            output.Flush();
        }
        if (readerDone && lines.IsEmpty) InputEnded = true;
    }

    public string Execute(string line)
    {
        var space = line.IndexOf(' ');
        var verb = space < 0 ? line : line[..space];
        var rest = space < 0 ? "" : line[(space + 1)..];
        try
        {
            return verb switch
            {
                "tap" => Tap(rest),
                "click" => Click(rest),
                "point" => Point(rest),
                "type" => Queue(InputEvent.Typed(rest)),
                "key" => Key(rest),
                "step" => Step(rest),
                "frames" => Frames(rest),
                "dump" => Dump(),
                "shot" => Shot(rest),
                "clock" => Clock(rest),
                "quit" => Quit(),
                _ => Error($"unknown command '{verb}'"),
            };
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return Error($"{verb} failed: {e.Message}");
        }
    }

    private string Tap(string path)
    {
        if (path.Length == 0) return Error("tap needs an object path");
        var target = DrivePath.Resolve(host.World, path);
        if (target == null) return Error($"no object at '{path}'");
        if (!target.ActiveInHierarchy) return Error($"'{path}' is not active");
        var p = target.Position;
        return Queue(InputEvent.TapAt(new Vector2(p.X, p.Y)));
    }

    /// <summary>Rests the pointer on an object (held down with "down" after the path), or takes it away with "off".</summary>
    private string Point(string args)
    {
        if (args == "off")
        {
            host.World.Input.SetPointer(null, false);
            return Ok();
        }
        var down = args.EndsWith(" down", StringComparison.Ordinal);
        var path = down ? args[..^" down".Length] : args;
        if (path.Length == 0) return Error("point needs an object path, or off");
        var target = DrivePath.Resolve(host.World, path);
        if (target == null) return Error($"no object at '{path}'");
        if (!target.ActiveInHierarchy) return Error($"'{path}' is not active");
        var p = target.Position;
        host.World.Input.SetPointer(new Vector2(p.X, p.Y), down);
        return Ok();
    }

    private string Click(string args)
    {
        var parts = args.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != 2
            || !float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var x)
            || !float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var y)
            || !float.IsFinite(x) || !float.IsFinite(y))
            return Error("click needs canvas coordinates X Y");
        return Queue(InputEvent.TapAt(CanvasMapping.TopLeftToWorld(new Vector2(x, y))));
    }

    private string Key(string name)
    {
        // Key names only: Enum.TryParse would also take numbers ("1") and flag lists ("Escape,Enter").
        var known = Array.Find(Enum.GetNames<InputKey>(), n => string.Equals(n, name, StringComparison.OrdinalIgnoreCase));
        if (known == null) return Error($"unknown key '{name}' (Escape, Backspace, Enter, F11)");
        var key = Enum.Parse<InputKey>(known);
        if (key == InputKey.F11)
        {
            host.ToggleFullScreen();
            return Ok();
        }
        return Queue(InputEvent.Pressed(key));
    }

    private string Queue(InputEvent e)
    {
        host.World.Input.Enqueue(e);
        return Ok();
    }

    private string Step(string seconds)
    {
        // Written as a range test so that NaN, which fails every comparison, is refused too.
        if (!double.TryParse(seconds, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !(s >= 0 && s <= 86400))
            return Error("step needs a number of seconds");
        return RunFrames((long)Math.Round(s / FrameSeconds));
    }

    private string Frames(string count)
    {
        if (!long.TryParse(count, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < 0 || n > 5_184_000)
            return Error("frames needs a whole number");
        return RunFrames(n);
    }

    private string RunFrames(long n)
    {
        for (long i = 0; i < n && !host.World.QuitRequested; i++) host.RunFrame();
        return Write(w =>
        {
            WriteStatus(w);
            w.WriteNumber("frame", host.World.Clock.FrameCount);
            w.WriteNumber("time", Math.Round(host.World.Clock.Time, 6));
            w.WriteString("screen", host.World.ActiveScreen);
            if (host.World.QuitRequested) w.WriteBoolean("quit", true);
        });
    }

    private string Dump() => Write(w =>
    {
        WriteStatus(w);
        w.WriteString("screen", host.World.ActiveScreen);
        w.WriteString("art", host.Art);
        w.WriteStartArray("objects");
        foreach (var root in host.World.Roots) TreeDump.Write(w, root);
        w.WriteEndArray();
    });

    private string Shot(string file)
    {
        if (file.Length == 0) return Error("shot needs a file name");
        var error = host.Screenshot(file);
        return error == null ? Ok() : Error(error);
    }

    /// <summary>"clock" answers the game's local time; "clock +N[d|h|m|s]" first moves a fixed clock forward.</summary>
    private string Clock(string change)
    {
        var clock = host.World.Services.TryGet<ILocalClock>();
        if (change.Length > 0)
        {
            if (clock is not ManualLocalClock fixedClock) return Error("clock can move only a clock fixed with --clock");
            if (ClockStep(change) is not { } by) return Error("clock needs a step forward such as +1d, +3h, +30m or +45s");
            fixedClock.Advance(by);
        }
        var now = clock?.Now ?? DateTime.Now;
        return Write(w =>
        {
            WriteStatus(w);
            w.WriteString("clock", now.ToString("yyyy-MM-dd'T'HH:mm:ss", CultureInfo.InvariantCulture));
        });
    }

    private static TimeSpan? ClockStep(string text)
    {
        if (text.Length < 3 || text[0] != '+') return null;
        if (!int.TryParse(text.AsSpan(1, text.Length - 2), NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n > 36_500) return null;
        return text[^1] switch
        {
            'd' => TimeSpan.FromDays(n),
            'h' => TimeSpan.FromHours(n),
            'm' => TimeSpan.FromMinutes(n),
            's' => TimeSpan.FromSeconds(n),
            _ => null,
        };
    }

    private string Quit()
    {
        var error = host.Quit();
        return error == null ? Ok() : Error(error);
    }

    private string Ok() => Write(WriteStatus);

    /// <summary>
    /// The status of a command that ran: ok, unless a file the game cannot do without is damaged,
    /// which every answer then reports until a screen can be shown again.
    /// </summary>
    private void WriteStatus(Utf8JsonWriter w)
    {
        var damaged = host.World.DamagedFile;
        w.WriteBoolean("ok", damaged == null);
        if (damaged != null) w.WriteString("error", $"damaged game file {damaged.File}: {damaged.Reason}");
    }

    private static string Error(string message) => Write(w =>
    {
        w.WriteBoolean("ok", false);
        w.WriteString("error", message);
    });

    private static string Write(Action<Utf8JsonWriter> body)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            body(w);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
