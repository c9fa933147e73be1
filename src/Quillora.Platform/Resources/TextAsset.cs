namespace Quillora.Platform.Resources;

/// <summary>A UTF-8 text file loaded by resource path.</summary>
public sealed class TextAsset(string path, string text)
{
    /// <summary>Resource path, e.g. "Contents/Words-en".</summary>
    public string Path { get; } = path;
    public string Text { get; } = text;

    public override string ToString() => Path;
}
