/*
 * Gives tests two loopback servers: a working WebDAV server run by rclone, and one that accepts
 * connections but stays silent. WebDavServer picks its port once and starts rclone in its
 * constructor, returning when the port accepts connections; Stop and Start can then simulate an
 * outage while Url stays the same. SilentServer accepts in a background loop and holds its clients
 * open until it is disposed.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Quillora.Desktop.Tests.Support;

/// <summary>
/// A real WebDAV server on a loopback port: rclone's <c>serve webdav</c> over a folder, with a
/// user and password. It can be stopped and started again on the same port.
/// </summary>
internal sealed class WebDavServer : IDisposable
{
    public const string User = "ada";
    public const string Password = "correct-horse-7Q";

    /// <summary>
    /// Null while the server is stopped.
    /// </summary>
    private Process? process;

    public WebDavServer(string root)
    {
        SystemPrograms.Require("rclone", "rclone");
        Root = root;
        Directory.CreateDirectory(root);
        Port = FreePort();
        Start();
    }

    /// <summary>The folder the server serves.</summary>
    public string Root { get; }

    public int Port { get; }

    public Uri Url(string path = "") => new($"http://127.0.0.1:{Port}/{path}");

    /// <summary>
    /// The constructor has already called this, so call it again only after Stop: the field tracks
    /// a single process.
    /// </summary>
    public void Start()
    {
        var start = new ProcessStartInfo("rclone") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var word in new[] { "serve", "webdav", "--config", "", "--user", User, "--pass", Password, "--addr", $"127.0.0.1:{Port}", Root })
            start.ArgumentList.Add(word);
        process = Process.Start(start)!;
        // The output is read and thrown away, so that a full pipe cannot stall rclone.
        process.ErrorDataReceived += (_, _) => { };
        process.OutputDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(15);
        while (DateTime.UtcNow < deadline)
        {
            if (process.HasExited) throw new InvalidOperationException($"rclone serve webdav ended with {process.ExitCode}");
            try
            {
                // A successful connect is the sign of readiness; a refused one throws
                // SocketException and is tried again after 50 ms.
                using var probe = new TcpClient();
                probe.Connect(IPAddress.Loopback, Port);
                return;
            }
            catch (SocketException)
            {
                Thread.Sleep(50);
            }
        }
        throw new TimeoutException("rclone serve webdav did not listen within 15 s");
    }

    public void Stop()
    {
        if (process == null) return;
        if (!process.HasExited) process.Kill();
        // Kill does not wait for the end, and the port must be released before Start can bind it
        // again.
        process.WaitForExit();
        process.Dispose();
        process = null;
    }

    public void Dispose() => Stop();

    public static int FreePort()
    {
        // Port 0 lets the system choose a free port. The listener closes on return, which frees
        // the number for rclone to bind.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}

/// <summary>A loopback server that takes connections and never answers: a server too slow to wait for.</summary>
internal sealed class SilentServer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    /// <summary>
    /// Keeps accepted clients referenced and open, so callers wait for a reply instead of seeing a
    /// closed connection. The accept loop and Dispose both use the list, hence the lock.
    /// </summary>
    private readonly List<TcpClient> held = [];

    public SilentServer()
    {
        listener.Start();
        _ = Task.Run(async () =>
        {
            try
            {
                while (true)
                {
                    var client = await listener.AcceptTcpClientAsync().ConfigureAwait(false);
                    lock (held) held.Add(client);
                }
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
        });
    }

    public Uri Url(string path = "") => new($"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/{path}");

    public void Dispose()
    {
        // Stopping the listener makes the pending accept throw, which ends the background loop.
        listener.Stop();
        lock (held) held.ForEach(c => c.Dispose());
    }
}
