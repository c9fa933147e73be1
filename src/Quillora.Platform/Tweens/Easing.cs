namespace Quillora.Platform.Tweens;

public enum Ease
{
    Linear,
    OutQuad,
    InOutQuad,
    OutBack,
}

/// <summary>Easing curves; every tween of the game uses <see cref="Default"/> unless it names one.</summary>
public static class Easing
{
    public const Ease Default = Ease.OutQuad;

    public static float Evaluate(Ease ease, float t) => ease switch
    {
        Ease.Linear => t,
        Ease.OutQuad => 1 - (1 - t) * (1 - t),
        Ease.InOutQuad => t < 0.5f ? 2 * t * t : 1 - 2 * (1 - t) * (1 - t),
        Ease.OutBack => 1 + 2.70158f * MathF.Pow(t - 1, 3) + 1.70158f * MathF.Pow(t - 1, 2),
        _ => t,
    };
}
