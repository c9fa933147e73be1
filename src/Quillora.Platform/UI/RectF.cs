using System.Numerics;
using Quillora.Platform.Scenes;

namespace Quillora.Platform.UI;

/// <summary>A rectangle in canvas units with the origin at the canvas's top-left and y pointing down.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);

    public bool Contains(Vector2 point) => point.X >= X && point.X <= Right && point.Y >= Y && point.Y <= Bottom;

    /// <summary>Converts a world rectangle (left, bottom, width, height; y up) to canvas top-left form.</summary>
    public static RectF FromWorld(float left, float bottom, float width, float height) =>
        new(left, CanvasMapping.Height - (bottom + height), width, height);

    /// <summary>The object's world rectangle in canvas top-left form.</summary>
    public static RectF Of(GameObject obj) => Of(obj.Position, obj.WorldScale, obj.Size);

    /// <summary>
    /// The canvas rectangle of an object at world <paramref name="position"/> with world
    /// <paramref name="scale"/> and local <paramref name="size"/>, as <see cref="GameObject.WorldRect"/> works it out.
    /// </summary>
    public static RectF Of(Vector3 position, Vector3 scale, Vector2 size)
    {
        var w = MathF.Abs(size.X * scale.X);
        var h = MathF.Abs(size.Y * scale.Y);
        return FromWorld(position.X - w / 2, position.Y - h / 2, w, h);
    }
}
