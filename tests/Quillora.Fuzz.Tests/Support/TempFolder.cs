/*
 * Gives a test its own uniquely named directory to fill with files, and deletes the whole tree on
 * dispose.
 */
namespace Quillora.Fuzz.Tests.Support;

/// <summary>A fresh folder under the system's temporary folder, removed on dispose.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder(string prefix = "quillora-fuzz-")
    {
        Path = Directory.CreateTempSubdirectory(prefix).FullName;
    }

    public string Path { get; }

    public string File(string relative) => System.IO.Path.Combine(Path, relative);

    /// <summary>
    /// Makes missing parent folders first, because WriteAllBytes does not, and returns the full
    /// path; a file already there is overwritten.
    /// </summary>
    public string Write(string relative, byte[] bytes)
    {
        var file = File(relative);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(file)!);
        System.IO.File.WriteAllBytes(file, bytes);
        return file;
    }

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
