using System.Globalization;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Quillora.Platform.Storage;

/// <summary>What sits at a path, seen without following a symbolic link.</summary>
public enum EntryKind
{
    Missing,
    File,
    Folder,
    Link,
}

/// <summary>
/// How the game touches its own files in the data folder: never through a symbolic link, never
/// reading more than a file of its kind can sanely hold, and keeping a bad file aside under a
/// fresh name instead of overwriting it.
/// </summary>
public static class DataFiles
{
    /// <summary>The cap for the small settings files (window, network).</summary>
    public const int SmallFileMaxBytes = 64 * 1024;

    public static EntryKind Inspect(string path)
    {
        // FileSystemInfo reads the entry itself (lstat), so a link, even a dangling one, reports as a link.
        var attributes = new FileInfo(path).Attributes;
        if ((int)attributes == -1) return EntryKind.Missing;
        if (attributes.HasFlag(FileAttributes.ReparsePoint)) return EntryKind.Link;
        return attributes.HasFlag(FileAttributes.Directory) ? EntryKind.Folder : EntryKind.File;
    }

    /// <summary>Why the entry cannot be used as one of the game's files, or null for a plain file or none.</summary>
    public static string? NotAPlainFile(string path) => Inspect(path) switch
    {
        EntryKind.Link => "it is a symbolic link, which the game does not follow",
        EntryKind.Folder => "it is a folder, not a file",
        _ => null,
    };

    /// <summary>
    /// Renames whatever is at <paramref name="path"/> (file, folder or link; a link is moved, not its
    /// target) to "PATH.damaged-STAMP" or, if taken, "PATH.damaged-STAMP-N". Returns the new name, or
    /// null when it could not be moved (the reason is in <paramref name="error"/>).
    /// </summary>
    public static string? KeepAside(string path, out string? error)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        error = null;
        for (var n = 1; n < 1000; n++)
        {
            var candidate = n == 1 ? $"{path}.damaged-{stamp}" : $"{path}.damaged-{stamp}-{n}";
            if (Inspect(candidate) != EntryKind.Missing) continue;
            try
            {
                if (Inspect(path) == EntryKind.Folder) Directory.Move(path, candidate);
                else File.Move(path, candidate, overwrite: false);
                return candidate;
            }
            catch (IOException) when (Inspect(candidate) != EntryKind.Missing)
            {
                // Taken meanwhile: try the next name.
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error = e.Message;
                return null;
            }
        }
        error = "no free name to keep it under";
        return null;
    }

    /// <summary>
    /// Reads a whole file of at most <paramref name="maxBytes"/>. Returns null with no problem when
    /// nothing is there; null with <paramref name="problem"/> set for a link, a folder, a file past
    /// the cap or one the system will not read. Never reads more than the cap, whatever the file claims.
    /// </summary>
    public static byte[]? ReadCapped(string path, int maxBytes, out string? problem)
    {
        problem = NotAPlainFile(path);
        if (problem != null || Inspect(path) == EntryKind.Missing) return null;
        try
        {
            using var stream = OpenNoFollow(path, FileMode.Open, FileAccess.Read);
            var buffer = new byte[Math.Min(maxBytes + 1L, Math.Max(0, stream.Length) + 1)];
            var total = 0;
            int read;
            while (total < buffer.Length && (read = stream.Read(buffer, total, buffer.Length - total)) > 0) total += read;
            if (total > maxBytes || stream.Length > maxBytes)
            {
                problem = $"it is larger than the {FormatSize(maxBytes)} a file of its kind may be";
                return null;
            }
            return buffer[..total];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"it cannot be read ({e.Message})";
            return null;
        }
    }

    /// <summary>
    /// Reads one of the small settings files (at most <see cref="SmallFileMaxBytes"/>). Returns null
    /// when it is absent, and null after logging why when it cannot be used: a file past the cap is
    /// kept aside as damaged, a link or a folder is left alone and not followed.
    /// </summary>
    public static byte[]? ReadSettingsFile(string path)
    {
        var bytes = ReadCapped(path, SmallFileMaxBytes, out var problem);
        if (problem == null) return bytes;
        if (Inspect(path) == EntryKind.File && problem.StartsWith("it is larger", StringComparison.Ordinal))
        {
            var keptAs = KeepAside(path, out var error);
            Logging.Log.Warning($"{path} is damaged ({problem}); {(keptAs != null ? "kept as " + keptAs : "left in place: " + error)}; using the defaults.");
        }
        else
        {
            Logging.Log.Warning($"{path} is not used ({problem}); using the defaults.");
        }
        return null;
    }

    /// <summary>
    /// Creates a fresh temporary file for a whole-file save: whatever was at <paramref name="path"/>
    /// (a stale file, or a link, which is removed and never followed) goes first.
    /// </summary>
    public static FileStream CreateTemporary(string path)
    {
        if (Inspect(path) is EntryKind.File or EntryKind.Link) File.Delete(path);
        return OpenNoFollow(path, FileMode.CreateNew, FileAccess.Write);
    }

    /// <summary>
    /// Opens a file without following a symbolic link at its own name (the folders above it are
    /// trusted): a link there fails with an <see cref="IOException"/>.
    /// </summary>
    public static FileStream OpenNoFollow(string path, FileMode mode, FileAccess access)
    {
        if (NoFollowFlag() is { } noFollow)
        {
            var flags = (access == FileAccess.Read ? Native.O_RDONLY : access == FileAccess.Write ? Native.O_WRONLY : Native.O_RDWR)
                | noFollow | Native.O_CLOEXEC
                | mode switch
                {
                    FileMode.Append => Native.O_CREAT | Native.O_APPEND,
                    FileMode.CreateNew => Native.O_CREAT | Native.O_EXCL,
                    FileMode.OpenOrCreate => Native.O_CREAT,
                    FileMode.Open => 0,
                    _ => throw new ArgumentOutOfRangeException(nameof(mode), mode, "not supported here"),
                };
            var fd = Native.open(System.Text.Encoding.UTF8.GetBytes(path + "\0"), flags, Convert.ToInt32("644", 8));
            if (fd < 0)
            {
                var errno = Marshal.GetLastPInvokeError();
                throw errno switch
                {
                    Native.ELOOP => new IOException($"{path} is a symbolic link, which the game does not follow"),
                    Native.EACCES or Native.EPERM => new UnauthorizedAccessException($"Access to the path '{path}' is denied."),
                    Native.ENOENT => new FileNotFoundException($"Could not find file '{path}'.", path),
                    _ => new IOException($"Cannot open {path}: {Marshal.GetPInvokeErrorMessage(errno)}"),
                };
            }
            var handle = new SafeFileHandle(fd, ownsHandle: true);
            return new FileStream(handle, access, bufferSize: 1);
        }
        // Elsewhere the entry is looked at first; a link made in between is the remaining gap.
        if (Inspect(path) == EntryKind.Link) throw new IOException($"{path} is a symbolic link, which the game does not follow");
        var readsToo = mode == FileMode.Append && access != FileAccess.Write;
        var stream = new FileStream(path, readsToo ? FileMode.OpenOrCreate : mode, access, FileShare.ReadWrite | FileShare.Delete, bufferSize: 1);
        if (readsToo) stream.Seek(0, SeekOrigin.End);
        return stream;
    }

    private static string FormatSize(int bytes) =>
        bytes >= 1024 * 1024 && bytes % (1024 * 1024) == 0
            ? $"{bytes / (1024 * 1024)} MiB"
            : bytes % 1024 == 0 ? $"{bytes / 1024} KiB" : $"{bytes} bytes";

    /// <summary>The O_NOFOLLOW bit where it is known for this system, else null.</summary>
    private static int? NoFollowFlag()
    {
        if (!OperatingSystem.IsLinux()) return null;
        return RuntimeInformation.ProcessArchitecture switch
        {
            Architecture.X64 or Architecture.X86 => 0x20000,
            Architecture.Arm64 or Architecture.Arm => 0x8000,
            _ => null,
        };
    }

    private static class Native
    {
        public const int O_RDONLY = 0, O_WRONLY = 1, O_RDWR = 2;
        public const int O_CREAT = 0x40, O_EXCL = 0x80, O_APPEND = 0x400, O_CLOEXEC = 0x80000;
        public const int EPERM = 1, ENOENT = 2, EACCES = 13, ELOOP = 40;

        [DllImport("libc", SetLastError = true)]
        public static extern int open(byte[] path, int flags, int mode);
    }
}
