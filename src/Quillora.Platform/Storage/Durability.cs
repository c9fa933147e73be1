using System.Runtime.InteropServices;
using System.Text;

namespace Quillora.Platform.Storage;

/// <summary>File-system calls that make a write survive a power cut, not only a process crash.</summary>
public static class Durability
{
    /// <summary>Writes a new file (nothing may be at the path, not even a link) and forces it to the disk before returning.</summary>
    public static void WriteFileDurably(string path, ReadOnlySpan<byte> bytes)
    {
        using var stream = DataFiles.OpenNoFollow(path, FileMode.CreateNew, FileAccess.Write);
        stream.Write(bytes);
        stream.Flush(flushToDisk: true);
    }

    /// <summary>
    /// Forces a folder's entries (the renames done in it) to the disk. Windows commits a rename with
    /// the file's metadata, so there is nothing to do there.
    /// </summary>
    public static void SyncFolder(string folder)
    {
        if (OperatingSystem.IsWindows()) return;
        var fd = Native.open(Encoding.UTF8.GetBytes(folder + "\0"), Native.O_RDONLY);
        if (fd < 0) throw new IOException($"Cannot open folder {folder} to sync it (errno {Marshal.GetLastPInvokeError()}).");
        try
        {
            if (Native.fsync(fd) != 0)
                throw new IOException($"Cannot sync folder {folder} (errno {Marshal.GetLastPInvokeError()}).");
        }
        finally
        {
            _ = Native.close(fd);
        }
    }

    private static class Native
    {
        public const int O_RDONLY = 0;

        // The path is passed as NUL-terminated UTF-8 bytes, which is what the file system takes.
        [DllImport("libc", SetLastError = true)]
        public static extern int open(byte[] path, int flags);

        [DllImport("libc", SetLastError = true)]
        public static extern int fsync(int fd);

        [DllImport("libc", SetLastError = true)]
        public static extern int close(int fd);
    }
}
