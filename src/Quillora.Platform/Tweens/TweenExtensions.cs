/*
 * Builds a tween for one property of an object and queues it with the world's tween runner.
 * Nothing is read or changed during the call: the start value is captured at the tween's first
 * step, after any delay, when older tweens of the same slot are killed. The returned tween can
 * therefore still be given a delay or a completion action.
 */
using System.Numerics;
using Quillora.Platform.Scenes;

namespace Quillora.Platform.Tweens;

/// <summary>Starting tweens on objects; each replaces a running tween of the same property.</summary>
public static class TweenExtensions
{
    public static Tween TweenPosition(this GameObject target, Vector3 to, float duration) =>
        target.World.Tweens.Add(new Vector3Tween(target, TweenProperty.Position, () => target.Position, v => target.Position = v, to, duration));

    /// <summary>Animates the world height (y) alone.</summary>
    public static Tween TweenHeight(this GameObject target, float y, float duration) =>
        target.World.Tweens.Add(new FloatTween(target, TweenProperty.Height, () => target.Position.Y,
            v => { var p = target.Position; target.Position = new Vector3(p.X, v, p.Z); }, y, duration));

    /// <summary>
    /// Works in local coordinates but shares one slot with world position, height, shake and path,
    /// so starting it ends an older one of those on this object.
    /// </summary>
    public static Tween TweenLocalPosition(this GameObject target, Vector3 to, float duration) =>
        target.World.Tweens.Add(new Vector3Tween(target, TweenProperty.LocalPosition, () => target.LocalPosition, v => target.LocalPosition = v, to, duration));

    public static Tween TweenScale(this GameObject target, Vector3 to, float duration) =>
        target.World.Tweens.Add(new Vector3Tween(target, TweenProperty.Scale, () => target.LocalScale, v => target.LocalScale = v, to, duration));

    public static Tween TweenScale(this GameObject target, float to, float duration) =>
        target.TweenScale(new Vector3(to, to, to), duration);

    /// <summary>
    /// The size travels as a vector with z 0, which the setter drops again.
    /// </summary>
    public static Tween TweenSize(this GameObject target, Vector2 to, float duration) =>
        target.World.Tweens.Add(new Vector3Tween(target, TweenProperty.Size, () => new Vector3(target.Size, 0),
            v => target.Size = new Vector2(v.X, v.Y), new Vector3(to, 0), duration));

    /// <summary>Animates a colour owned by <paramref name="subject"/> (an image's tint, a label's colour).</summary>
    public static Tween TweenColor(this Component subject, Func<Color> get, Action<Color> set, Color to, float duration) =>
        subject.World.Tweens.Add(new ColorTween(subject.GameObject, subject, get, set, to, duration));

    /// <summary>
    /// The move count is vibrato times duration, rounded, and at least 2: the default 10 over 0.5 s
    /// gives 5 moves, fading from full strength to a fifth of it. Killing the shake midway leaves
    /// the object at its current offset.
    /// </summary>
    public static Tween TweenShakePosition(this GameObject target, float duration, float strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        target.World.Tweens.Add(new ShakeTween(target, duration, strength, vibrato, randomness, fadeOut, target.World.Random));

    /// <summary>Moves through <paramref name="points"/> (world) on a Catmull-Rom curve from the current position.</summary>
    public static Tween TweenPath(this GameObject target, Vector3[] points, float duration) =>
        target.World.Tweens.Add(new PathTween(target, points, duration));
}
