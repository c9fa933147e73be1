using SkiaSharp;

namespace Quillora.AssetGen;

/// <summary>One picture the game loads: its resource path (no extension), pixel size and the code that draws it.</summary>
public sealed record Sprite(string Path, int Width, int Height, Action<SKCanvas> Draw)
{
    /// <summary>Whether a twice-size copy is written for big windows (the game draws it); the window icon has one size.</summary>
    public bool HasSharpCopy { get; init; } = true;

    /// <summary>
    /// Draws the sprite on a transparent premultiplied surface <paramref name="scale"/> times its size
    /// and returns the snapshot. The drawing code works in sprite units, so a larger scale is the same
    /// picture with finer detail, not an enlargement.
    /// </summary>
    public SKImage Render(int scale = 1)
    {
        var info = new SKImageInfo(Width * scale, Height * scale, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info);
        surface.Canvas.Clear(SKColors.Transparent);
        surface.Canvas.Scale(scale);
        Draw(surface.Canvas);
        surface.Canvas.Flush();
        return surface.Snapshot();
    }
}
