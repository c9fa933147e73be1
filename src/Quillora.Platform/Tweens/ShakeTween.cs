using System.Numerics;
using Quillora.Platform.Scenes;
using Quillora.Platform.Timing;

namespace Quillora.Platform.Tweens;

/// <summary>
/// Shakes the world position around where it was: <c>vibrato</c> moves per second, each turning
/// roughly back on the previous one (give or take <c>randomness</c> degrees), shrinking to nothing
/// when fading out, and ending exactly at the start. Positions are not snapped to whole units.
/// </summary>
internal sealed class ShakeTween : Tween
{
    private readonly Vector2[] offsets;
    private Vector3 origin;

    public ShakeTween(GameObject target, float duration, float strength, int vibrato, float randomness, bool fadeOut, IRandomSource random)
        : base(target, TweenProperty.Shake, duration)
    {
        var moves = Math.Max(2, (int)MathF.Round(Math.Max(1, vibrato) * Math.Max(duration, 0.05f)));
        offsets = new Vector2[moves + 1];
        var angle = random.Range(0f, 360f);
        for (var i = 0; i < moves; i++)
        {
            var size = fadeOut ? strength * (1f - i / (float)moves) : strength;
            var radians = angle * MathF.PI / 180f;
            offsets[i] = new Vector2(MathF.Cos(radians), MathF.Sin(radians)) * size;
            angle += 180f + random.Range(-randomness, randomness);
        }
        offsets[moves] = Vector2.Zero;
    }

    protected override void Begin() => origin = Target.Position;

    protected override void Apply(float t)
    {
        // Linear in time: easing a shake would bunch its moves at the start.
        var segments = offsets.Length - 1;
        var position = t * segments;
        var index = Math.Min((int)position, segments - 1);
        var local = position - index;
        var from = index == 0 ? Vector2.Zero : offsets[index - 1];
        var to = offsets[index];
        if (t >= 1f) { from = Vector2.Zero; to = Vector2.Zero; }
        var offset = Vector2.Lerp(from, to, local);
        Target.Position = origin + new Vector3(offset, 0);
    }
}
