namespace Quillora.Platform.Resources;

/// <summary>
/// An image loaded by resource path. Width and height come from the file's header; the host
/// reads the pixels from <see cref="FilePath"/>. A placeholder stands in for a missing or damaged
/// file and is drawn as a magenta checker.
/// </summary>
public sealed class Sprite
{
    public Sprite(string path, int width, int height, bool isPlaceholder = false)
    {
        Path = path;
        Width = width;
        Height = height;
        IsPlaceholder = isPlaceholder;
    }

    /// <summary>Resource path, e.g. "Textures/blueButton".</summary>
    public string Path { get; }
    public int Width { get; }
    public int Height { get; }
    public bool IsPlaceholder { get; }

    /// <summary>Absolute path of the PNG file; null for placeholders and sprites made in code.</summary>
    public string? FilePath { get; init; }

    /// <summary>Size of the placeholder drawn for a sprite that could not be read.</summary>
    public const int PlaceholderSize = 64;

    public static Sprite Placeholder(string path) => new(path, PlaceholderSize, PlaceholderSize, isPlaceholder: true);

    public override string ToString() => IsPlaceholder ? $"{Path} (placeholder)" : Path;
}
