/*
 * Blends a vector, number or colour through a getter and setter supplied by the caller. The base
 * class calls Begin once, at the first step after any delay, to store the start value. It then
 * calls Apply with linear progress, which is eased before the setter writes the blend.
 */
using System.Numerics;
using Quillora.Platform.Scenes;

namespace Quillora.Platform.Tweens;

/// <summary>Animates a vector property of the target from its value at the start to an end value.</summary>
internal sealed class Vector3Tween(GameObject target, TweenProperty property, Func<Vector3> get, Action<Vector3> set, Vector3 to, float duration)
    : Tween(target, property, duration)
{
    private Vector3 from;

    protected override void Begin() => from = get();

    protected override void Apply(float t) => set(Vector3.Lerp(from, to, Eased(t)));
}

internal sealed class FloatTween(GameObject target, TweenProperty property, Func<float> get, Action<float> set, float to, float duration, object? subject = null)
    : Tween(target, property, duration, subject)
{
    private float from;

    protected override void Begin() => from = get();

    /// <summary>
    /// From 2 to 10 at half time, easing gives 0.75, so 8 is written.
    /// </summary>
    protected override void Apply(float t) => set(from + (to - from) * Eased(t));
}

/// <summary>
/// The subject is part of the slot, so colours of two components on one object can animate
/// together.
/// </summary>
internal sealed class ColorTween(GameObject target, object subject, Func<Color> get, Action<Color> set, Color to, float duration)
    : Tween(target, TweenProperty.Color, duration, subject)
{
    private Color from;

    protected override void Begin() => from = get();

    protected override void Apply(float t) => set(Color.Lerp(from, to, Eased(t)));
}
