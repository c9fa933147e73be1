namespace Quillora.Platform.Layouts;

/// <summary>
/// A screen or template file that cannot be built. The message starts with the file and the
/// object path, e.g. "Scenes/GameScene.json: Canvas/WordGrid: unknown component 'GridLayot'".
/// </summary>
public sealed class LayoutException : Exception
{
    public LayoutException() : base("invalid layout") { }

    public LayoutException(string message) : base(message) { }

    public LayoutException(string message, Exception innerException) : base(message, innerException) { }

    public LayoutException(string file, string? objectPath, string detail, Exception? innerException = null)
        : base(Format(file, objectPath, detail), innerException)
    {
        File = file;
        ObjectPath = objectPath;
        Detail = detail;
    }

    /// <summary>The layout file, e.g. "Scenes/GameScene.json".</summary>
    public string? File { get; }

    /// <summary>Object path from the file's root, e.g. "Canvas/WordGrid"; null for faults of the whole file.</summary>
    public string? ObjectPath { get; }

    public string? Detail { get; }

    private static string Format(string file, string? objectPath, string detail) =>
        objectPath == null ? $"{file}: {detail}" : $"{file}: {objectPath}: {detail}";
}
