namespace Quillora.Platform.Tweens;

/// <summary>The one easing every tween uses: quick at first, slowing to a stop (out-quad).</summary>
public static class Easing
{
    public static float Default(float t) => 1 - (1 - t) * (1 - t);
}
