using System.Text;
using Quillora.Platform.Storage;

namespace Quillora.Platform.Logging;

/// <summary>
/// Appends log lines to "quillora.log" in a folder. When the file reaches the size limit (checked when
/// the sink starts and before each line) it is rotated: quillora.log becomes quillora.1.log,
/// quillora.1.log becomes quillora.2.log, and so on; the oldest beyond the kept count is dropped.
/// Each line is handed to the operating system at once, so a crash loses nothing already logged.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const string DefaultFileName = "quillora.log";
    public const long DefaultMaxBytes = 1024 * 1024;
    public const int DefaultKeptFiles = 3;

    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    private readonly object gate = new();
    private readonly long maxBytes;
    private readonly int keptFiles;
    private FileStream? stream;
    private bool disposed;

    public FileLogSink(string folder, long maxBytes = DefaultMaxBytes, int keptFiles = DefaultKeptFiles)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxBytes);
        ArgumentOutOfRangeException.ThrowIfNegative(keptFiles);
        Folder = Path.GetFullPath(folder);
        FilePath = Path.Combine(Folder, DefaultFileName);
        this.maxBytes = maxBytes;
        this.keptFiles = keptFiles;
        // A folder that cannot be opened now is retried on each write; the logger reports the failure.
        try
        {
            lock (gate) EnsureOpen();
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    public string Folder { get; }
    public string FilePath { get; }

    /// <summary>Path of the k-th rotated file (1 is the most recent).</summary>
    public string RotatedPath(int k) =>
        Path.Combine(Folder, $"{Path.GetFileNameWithoutExtension(DefaultFileName)}.{k}{Path.GetExtension(DefaultFileName)}");

    public void Write(in LogEntry entry)
    {
        var bytes = Utf8NoBom.GetBytes(entry.Format() + "\n");
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            var stream = EnsureOpen();
            if (stream.Length > 0 && stream.Length + bytes.Length > maxBytes)
            {
                Rotate();
                stream = EnsureOpen();
            }
            stream.Write(bytes);
            stream.Flush();
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            disposed = true;
            stream?.Dispose();
            stream = null;
        }
    }

    private FileStream EnsureOpen()
    {
        if (stream != null) return stream;
        Directory.CreateDirectory(Folder);
        var existing = new FileInfo(FilePath);
        if (existing.Exists && existing.Length >= maxBytes) Rotate();
        // Never through a link: a link at the log's name would have the game append to its target.
        stream = DataFiles.OpenNoFollow(FilePath, FileMode.Append, FileAccess.Write);
        return stream;
    }

    private void Rotate()
    {
        stream?.Dispose();
        stream = null;
        if (keptFiles == 0)
        {
            File.Delete(FilePath);
            return;
        }
        File.Delete(RotatedPath(keptFiles));
        for (var k = keptFiles - 1; k >= 1; k--)
        {
            if (File.Exists(RotatedPath(k))) File.Move(RotatedPath(k), RotatedPath(k + 1), overwrite: true);
        }
        File.Move(FilePath, RotatedPath(1), overwrite: true);
    }
}
