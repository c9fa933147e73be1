using System.Numerics;

namespace Quillora.Platform.UI;

/// <summary>
/// The fixed portrait canvas and its fit into a window: one uniform scale, centred, with bars on the
/// two sides that do not match the canvas's aspect. Canvas points here are top-left, y down, unless
/// a method says "world" (bottom-left, y up, as game objects use).
/// </summary>
public static class CanvasMapping
{
    public const int Width = 720;
    public const int Height = 1280;

    /// <summary>Window pixels per canvas unit; 0 for an empty window.</summary>
    public static float Scale(float windowWidth, float windowHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0) return 0;
        return MathF.Min(windowWidth / Width, windowHeight / Height);
    }

    /// <summary>Window position of the canvas's top-left corner (the letterbox bar sizes).</summary>
    public static Vector2 Offset(float windowWidth, float windowHeight)
    {
        var s = Scale(windowWidth, windowHeight);
        return new Vector2((windowWidth - Width * s) / 2, (windowHeight - Height * s) / 2);
    }

    /// <summary>The area of the window the canvas covers, in window pixels.</summary>
    public static RectF Viewport(float windowWidth, float windowHeight)
    {
        var s = Scale(windowWidth, windowHeight);
        var o = Offset(windowWidth, windowHeight);
        return new RectF(o.X, o.Y, Width * s, Height * s);
    }

    public static Vector2 ToWindow(Vector2 canvasPoint, float windowWidth, float windowHeight) =>
        Offset(windowWidth, windowHeight) + canvasPoint * Scale(windowWidth, windowHeight);

    /// <summary>Maps a window pixel to the canvas; points on the bars land outside 0..Width × 0..Height.</summary>
    public static Vector2 ToCanvas(Vector2 windowPoint, float windowWidth, float windowHeight)
    {
        var s = Scale(windowWidth, windowHeight);
        if (s == 0) return new Vector2(-1, -1);
        return (windowPoint - Offset(windowWidth, windowHeight)) / s;
    }

    public static bool IsOnCanvas(Vector2 canvasPoint) =>
        canvasPoint.X >= 0 && canvasPoint.X <= Width && canvasPoint.Y >= 0 && canvasPoint.Y <= Height;

    /// <summary>Top-left y-down canvas point to world (bottom-left, y up); the conversion is its own inverse.</summary>
    public static Vector2 TopLeftToWorld(Vector2 canvasPoint) => new(canvasPoint.X, Height - canvasPoint.Y);

    public static Vector2 WorldToTopLeft(Vector2 worldPoint) => new(worldPoint.X, Height - worldPoint.Y);

    /// <summary>A window pixel (a mouse click) as a world point, ready for a tap event.</summary>
    public static Vector2 WindowToWorld(Vector2 windowPoint, float windowWidth, float windowHeight) =>
        TopLeftToWorld(ToCanvas(windowPoint, windowWidth, windowHeight));
}
