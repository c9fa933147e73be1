/*
 * Gives a test its own directory, with a new GUID in the name so that tests running side by side
 * do not share files.
 */
namespace Quillora.Platform.Tests.StorageTests;

/// <summary>A fresh folder under the system's temporary folder, removed on dispose.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder() => Directory.CreateDirectory(Path);

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "quillora-test-" + Guid.NewGuid().ToString("N"));

    public string this[string name] => System.IO.Path.Combine(Path, name);

    public string[] FileNames() =>
        Directory.GetFiles(Path).Select(f => System.IO.Path.GetFileName(f)).Order(StringComparer.Ordinal).ToArray();

    public void Dispose()
    {
        // Only IOException is swallowed, so a file still in use cannot fail a finished test.
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}
