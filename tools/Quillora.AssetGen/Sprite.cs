using SkiaSharp;

namespace Quillora.AssetGen;

/// <summary>One picture the game loads: its resource path (no extension), pixel size and the code that draws it.</summary>
public sealed record Sprite(string Path, int Width, int Height, Action<SKCanvas> Draw)
{
    /// <summary>Draws the sprite on a transparent premultiplied surface and returns the snapshot.</summary>
    public SKImage Render()
    {
        var info = new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info);
        surface.Canvas.Clear(SKColors.Transparent);
        Draw(surface.Canvas);
        surface.Canvas.Flush();
        return surface.Snapshot();
    }
}
