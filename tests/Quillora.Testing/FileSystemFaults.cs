using System.Runtime.InteropServices;

namespace Quillora.Testing;

/// <summary>
/// Real file-system faults for tests: permission checks, read-only folders and a full disk.
/// <para>
/// Root passes every permission check, so as root the code under test runs on a thread whose
/// file-system user is "nobody" (setfsuid): the kernel then drops that thread's permission override
/// and checks its file access like any user's, while the rest of the test process stays root.
/// A full disk is a 64 KiB tmpfs, which only root can mount.
/// </para>
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public static class FileSystemFaults
{
    private const uint Nobody = 65534;

    public static bool IsRoot => OperatingSystem.IsLinux() && geteuid() == 0;

    /// <summary>Makes the folder (and what is in it) belong to the user <see cref="AsUser"/> runs as.</summary>
    public static void HandOver(string path)
    {
        if (!IsRoot) return;
        Chown(path);
        foreach (var entry in Directory.EnumerateFileSystemEntries(path, "*", SearchOption.AllDirectories)) Chown(entry);
    }

    /// <summary>Runs <paramref name="work"/> with an ordinary user's file permissions.</summary>
    public static T AsUser<T>(Func<T> work)
    {
        if (!IsRoot) return work();
        T result = default!;
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            // setfsuid answers with the previous id; reading it back tells whether the change held.
            _ = setfsgid(Nobody);
            _ = setfsuid(Nobody);
            if (setfsuid(Nobody) != Nobody)
            {
                failure = new InvalidOperationException("setfsuid did not take");
                return;
            }
            try { result = work(); }
            catch (Exception e) { failure = e; }
        });
        thread.Start();
        thread.Join();
        if (failure != null) throw new AggregateException(failure);
        return result;
    }

    public static void AsUser(Action work) => AsUser(() =>
    {
        work();
        return 0;
    });

    /// <summary>Whether a file with no permissions really refuses <see cref="AsUser"/> here.</summary>
    public static bool PermissionsHold(string folder)
    {
        var probe = Path.Combine(folder, "permission-probe");
        File.WriteAllText(probe, "x");
        HandOver(folder);
        File.SetUnixFileMode(probe, UnixFileMode.None);
        try
        {
            return AsUser(() =>
            {
                try
                {
                    File.ReadAllBytes(probe);
                    return false;
                }
                catch (UnauthorizedAccessException) { return true; }
            });
        }
        finally
        {
            File.Delete(probe);
        }
    }

    private static void Chown(string path)
    {
        if (lchown(path, Nobody, Nobody) != 0) throw new IOException($"chown {path} failed (errno {Marshal.GetLastPInvokeError()})");
    }

    [DllImport("libc")]
    private static extern uint geteuid();

    [DllImport("libc")]
    private static extern uint setfsuid(uint uid);

    [DllImport("libc")]
    private static extern uint setfsgid(uint gid);

    [DllImport("libc", SetLastError = true, CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern int lchown(string path, uint owner, uint group);
}

/// <summary>A 64 KiB tmpfs mounted for one test, which a few writes fill; null where mounting is not allowed.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class TinyFileSystem : IDisposable
{
    private TinyFileSystem(string path) => Path = path;

    public string Path { get; }

    public static TinyFileSystem? TryMount()
    {
        if (!FileSystemFaults.IsRoot) return null;
        var path = Directory.CreateTempSubdirectory("quillora-tiny-fs-").FullName;
        if (Run("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", path) != 0)
        {
            Directory.Delete(path);
            return null;
        }
        return new TinyFileSystem(path);
    }

    /// <summary>Fills the file system to the last byte with a file named "filler".</summary>
    public void Fill()
    {
        using var filler = new FileStream(System.IO.Path.Combine(Path, "filler"), FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1);
        var block = new byte[4096];
        try
        {
            while (true) filler.Write(block);
        }
        catch (IOException) { }
        try
        {
            while (true) filler.Write(block, 0, 1);
        }
        catch (IOException) { }
    }

    public void Free() => File.Delete(System.IO.Path.Combine(Path, "filler"));

    /// <summary>Remounts the file system read-only: every write fails, even root's.</summary>
    public bool MakeReadOnly() => Run("mount", "-o", "remount,ro", Path) == 0;

    public void Dispose()
    {
        Run("umount", "-l", Path);
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }

    private static int Run(string command, params string[] args)
    {
        var start = new System.Diagnostics.ProcessStartInfo(command) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        try
        {
            using var process = System.Diagnostics.Process.Start(start)!;
            process.WaitForExit();
            return process.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return -1;
        }
    }
}
