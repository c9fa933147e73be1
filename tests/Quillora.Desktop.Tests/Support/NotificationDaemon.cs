/*
 * Runs a real dunst on a throwaway session bus and X display, so that tests can read back the
 * notifications it was handed. The constructor builds up in order of need: display, bus, script
 * and configuration, then dunst, and it returns once dunst owns the notification name on the bus.
 * From then on the script appends to one record file in the temporary folder, and WaitFor polls
 * that file. RequireTools belongs before construction, so that a missing program is reported as a
 * skip or a clear failure.
 */
using System.Diagnostics;
using Tmds.DBus.Protocol;

namespace Quillora.Desktop.Tests.Support;

/// <summary>A notification as the daemon received it.</summary>
internal sealed record ReceivedNotification(string AppName, string Summary, string Body, string Urgency);

/// <summary>
/// A real notification daemon (dunst) on a private session bus of its own, on a private Xvfb
/// display: nothing reaches the desktop of whoever runs the tests. Every notification the daemon
/// takes runs a small script that records what it was given. The processes started here are
/// ended by their ids on dispose.
/// </summary>
internal sealed class NotificationDaemon : IDisposable
{
    private readonly TempFolder folder = new("quillora-daemon-");
    private readonly XServer display;
    private readonly Process bus;
    private readonly Process daemon;

    private string Record => folder["received"];

    public static void RequireTools()
    {
        XServer.RequireTools();
        SystemPrograms.Require("dbus-daemon", "dbus-daemon");
        SystemPrograms.Require("dunst", "dunst");
        SystemPrograms.Require("busctl", "systemd");
    }

    public NotificationDaemon()
    {
        display = XServer.Start();
        // Output is left undrained here because the address is read synchronously from it, and a
        // Process stream cannot mix asynchronous and synchronous reads.
        bus = Start("dbus-daemon", ["--session", "--nofork", "--nopidfile", "--print-address=1",
                                    "--address=unix:path=" + folder["bus"]], [], drainOutput: false);
        // Blocks until the bus prints its address; null means it closed its output without
        // printing one.
        Address = bus.StandardOutput.ReadLine() ?? throw new InvalidOperationException("the bus gave no address");

        var script = folder["record.sh"];
        // Each field ends in a NUL, which no shell variable can hold, so line breaks in a body
        // survive. Carriage returns are stripped because sh would take them as part of the
        // commands.
        File.WriteAllText(script, $"""
            #!/bin/sh
            printf '%s\0%s\0%s\0%s\0' "$DUNST_APP_NAME" "$DUNST_SUMMARY" "$DUNST_BODY" "$DUNST_URGENCY" >> '{Record}'
            """.Replace("\r", "", StringComparison.Ordinal) + "\n");
        // The script is run as a program, so it needs the execute bit.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var config = folder["dunstrc"];
        File.WriteAllText(config, $"""
            [global]
                markup = no
            [record]
                summary = "*"
                script = {script}
            """);
        daemon = Start("dunst", ["-config", config], new Dictionary<string, string>
        {
            ["DISPLAY"] = display.Display,
            ["DBUS_SESSION_BUS_ADDRESS"] = Address,
        }, drainOutput: true);
        WaitForDaemon();
    }

    /// <summary>The private bus's address, as DBUS_SESSION_BUS_ADDRESS would hold it.</summary>
    public string Address { get; }

    /// <summary>Waits for <paramref name="count"/> notifications to have been received, and returns them all.</summary>
    public IReadOnlyList<ReceivedNotification> WaitFor(int count)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (true)
        {
            var received = Received();
            // The result can hold more than count, or fewer once 20 seconds have passed; running
            // out of time does not throw, so the caller checks the length.
            if (received.Length >= count || DateTime.UtcNow > deadline) return received;
            Thread.Sleep(50);
        }
    }

    private ReceivedNotification[] Received()
    {
        // The script's first append creates the file, so until then nothing has been received.
        if (!File.Exists(Record)) return [];
        // The closing NUL leaves an empty last element: two records split into 9 parts, and 9 / 4
        // gives 2.
        var fields = File.ReadAllText(Record).Split('\0');
        return Enumerable.Range(0, fields.Length / 4)
            .Select(i => new ReceivedNotification(fields[4 * i], fields[4 * i + 1], fields[4 * i + 2], fields[4 * i + 3]))
            .ToArray();
    }

    private void WaitForDaemon()
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (DateTime.UtcNow < deadline)
        {
            // Ends the wait at once when dunst dies, instead of using up the full 20 seconds.
            Assert.False(daemon.HasExited, "dunst stopped at start-up");
            if (Owned("org.freedesktop.Notifications")) return;
            Thread.Sleep(50);
        }
        Assert.Fail("dunst did not take the notification service's name on the private bus");
    }

    private bool Owned(string name)
    {
        // Each poll opens its own connection and looks for the name among those the bus lists.
        using var connection = new DBusConnection(Address);
        connection.ConnectAsync().AsTask().Wait();
        return connection.ListServicesAsync().Result.Contains(name);
    }

    private static Process Start(string program, IEnumerable<string> arguments, Dictionary<string, string> environment, bool drainOutput)
    {
        var info = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in arguments) info.ArgumentList.Add(a);
        foreach (var (key, value) in environment) info.Environment[key] = value;
        var process = Process.Start(info)!;
        // Reading the stream continuously keeps a full pipe from blocking the child.
        process.BeginErrorReadLine();
        if (drainOutput) process.BeginOutputReadLine();
        return process;
    }

    public void Dispose()
    {
        // Dunst goes before the bus it is connected to; the display and the folder they use follow
        // once both have ended.
        foreach (var process in new[] { daemon, bus })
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
        }
        display.Dispose();
        folder.Dispose();
    }
}
