using System.Numerics;
using Quillora.Platform;
using Quillora.Platform.Scenes;
using Quillora.Platform.UI;

namespace Quillora.Game.Puzzle;

/// <summary>
/// The "all words solved" card's little show: the card springs open, the trophy pops in and then
/// floats gently while sparkles twinkle around it, for as long as the card is shown.
/// </summary>
public sealed class SolvedCelebration : Component
{
    public const float CardSeconds = 0.45f;
    public const float TrophyDelay = 0.25f;
    public const float TrophySeconds = 0.5f;
    public const float FloatPeriod = 1.8f;
    public const float FloatHeight = 7f;
    public const float TwinklePeriod = 1.2f;

    /// <summary>The card that springs open; the trophy is this object.</summary>
    public GameObject? card;
    public List<Image> sparkles = [];

    private double started;
    private Vector3 rest;

    protected override void Start()
    {
        started = World.Clock.Time;
        rest = GameObject.LocalPosition;
        Apply(0f);
    }

    protected override void Update() => Apply((float)(World.Clock.Time - started));

    private void Apply(float t)
    {
        if (card != null) card.LocalScale = Vector3.One * Spring(t / CardSeconds, 0.6f);
        var u = (t - TrophyDelay) / TrophySeconds;
        GameObject.LocalScale = Vector3.One * (u <= 0f ? 0f : Spring(u, 0f));
        var floating = u >= 1f ? FloatHeight * MathF.Sin(2 * MathF.PI * (t - TrophyDelay - TrophySeconds) / FloatPeriod) : 0f;
        GameObject.LocalPosition = rest + new Vector3(0, floating, 0);
        for (var k = 0; k < sparkles.Count; k++)
        {
            var glow = u < 1f ? 0f : MathF.Max(0f, MathF.Sin(2 * MathF.PI * (t / TwinklePeriod + k / (float)sparkles.Count)));
            sparkles[k].Color = Color.White with { A = glow };
            sparkles[k].GameObject.LocalScale = Vector3.One * (0.5f + 0.5f * glow);
        }
    }

    /// <summary>From <paramref name="from"/> to 1 over progress 0..1, overshooting a little before it settles.</summary>
    private static float Spring(float progress, float from)
    {
        if (progress >= 1f) return 1f;
        var p = MathF.Max(0f, progress);
        // An ease-out with overshoot ("back"), peaking about 10% past the end.
        const float c = 1.70158f;
        var q = p - 1f;
        var eased = 1f + (c + 1f) * q * q * q + c * q * q;
        return from + (1f - from) * eased;
    }
}
