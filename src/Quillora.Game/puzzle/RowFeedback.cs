using System.Collections;
using System.Numerics;
using Quillora.Platform;
using Quillora.Platform.Resources;
using Quillora.Platform.Scenes;
using Quillora.Platform.Tweens;
using Quillora.Platform.UI;

namespace Quillora.Game.Puzzle;

/// <summary>
/// What a full answer row does during the second before the game moves on. A wrong row flashes red
/// and shakes sideways; a right row flashes green and its tiles pop one after another with
/// sparkles. Shake and pop are unlike motions, so the two read apart without their colours. Only
/// looks change: every tile ends where and as big as it was.
/// </summary>
public sealed class RowFeedback : Component
{
    /// <summary>The tiles' slide into the slots; motion starts once they have arrived.</summary>
    public const float ArriveSeconds = WordCell.MoveSeconds;
    public const float ShakeSeconds = 0.5f;
    public const float ShakeStrength = 16f;
    public const float ShakeCycles = 4.5f;
    public const float PopSeconds = 0.3f;
    public const float PopGrowth = 0.22f;
    /// <summary>The whole wave of pops starts within this time, however long the word.</summary>
    public const float PopSpread = 0.3f;
    public const float FlashIn = 0.1f;
    public const float FlashOut = 0.85f;
    public const float FlashAlpha = 0.85f;
    public const float SparkleSeconds = 0.35f;
    public const float SparkleDistance = 70f;

    public static readonly Color WrongColor = new(1f, 0.27f, 0.33f);
    public static readonly Color RightColor = new(0.2f, 0.86f, 0.45f);

    /// <summary>The layer above the tiles that receives the sparkles.</summary>
    public GameObject? sparkleLayer;
    public Sprite? sparkleSprite;

    /// <summary>Red flash and a sideways shake that dies away; letters a hint placed stay still, being right.</summary>
    public void Wrong(IReadOnlyList<WordCell> row)
    {
        foreach (var tile in row)
        {
            if (tile.isLocked) continue;
            Flash(tile, WrongColor);
            // Each tile rests on its slot; the slot's position is exact even while the slide ends.
            var home = tile.gObj?.Position ?? tile.GameObject.Position;
            World.Tweens.Add(new SideShake(tile.GameObject, home)).SetDelay(ArriveSeconds);
        }
    }

    /// <summary>Green flash, a wave of pops along the row and sparkles from each tile.</summary>
    public void Right(IReadOnlyList<WordCell> row)
    {
        var step = row.Count > 1 ? MathF.Min(0.06f, PopSpread / (row.Count - 1)) : 0f;
        for (var i = 0; i < row.Count; i++)
        {
            var tile = row[i];
            var index = i;
            Flash(tile, RightColor);
            World.Tweens.Add(new ScalePop(tile.GameObject, () => Sparkle(tile.GameObject.Position, tile.GameObject.Size.Y / 2, index)))
                .SetDelay(ArriveSeconds + i * step);
        }
    }

    private void Flash(WordCell tile, Color color)
    {
        if (tile.flash != null) World.Tweens.Add(new FlashFade(tile.flash, color));
    }

    private void Sparkle(Vector3 from, float edge, int index)
    {
        if (sparkleLayer == null || sparkleSprite == null) return;
        // Three sparks per tile, fanned upwards and turned a little from tile to tile.
        for (var k = 0; k < 3; k++)
        {
            var angle = MathF.PI * (0.2f + 0.3f * k) + (index % 2 == 0 ? 0.12f : -0.12f);
            var direction = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0);
            var spark = new GameObject("Sparkle", World);
            spark.SetParent(sparkleLayer, worldPositionStays: false);
            spark.Position = from + direction * edge;
            spark.Size = new Vector2(30, 30);
            var image = spark.AddComponent<Image>();
            image.Sprite = sparkleSprite;
            image.RaycastTarget = false;
            StartCoroutine(Fly(spark, image, from + direction * edge, direction));
        }
    }

    private IEnumerator Fly(GameObject spark, Image image, Vector3 from, Vector3 direction)
    {
        var start = World.Clock.Time;
        while (!spark.IsDestroyed)
        {
            var u = (float)(World.Clock.Time - start) / SparkleSeconds;
            if (u >= 1f) break;
            var eased = 1f - (1f - u) * (1f - u);
            spark.Position = from + direction * (SparkleDistance * eased);
            spark.LocalScale = Vector3.One * (1.2f - 0.7f * u);
            image.Color = Color.White with { A = 1f - u * u };
            yield return null;
        }
        if (!spark.IsDestroyed) spark.Destroy();
    }

    /// <summary>Sideways swings about the slot that die away, ending exactly on it.</summary>
    private sealed class SideShake(GameObject target, Vector3 home) : Tween(target, TweenProperty.Shake, ShakeSeconds)
    {
        protected override void Begin() { }

        protected override void Apply(float t)
        {
            var dx = t >= 1f ? 0f : ShakeStrength * (1f - t) * MathF.Sin(2 * MathF.PI * ShakeCycles * t);
            Target.Position = home + new Vector3(dx, 0, 0);
        }
    }

    /// <summary>A quick swell and return to full size; <paramref name="began"/> runs as it starts.</summary>
    private sealed class ScalePop(GameObject target, Action began) : Tween(target, TweenProperty.Scale, PopSeconds)
    {
        protected override void Begin() => began();

        protected override void Apply(float t) =>
            Target.LocalScale = Vector3.One * (t >= 1f ? 1f : 1f + PopGrowth * MathF.Sin(MathF.PI * t));
    }

    /// <summary>The flash layer rises quickly to the colour, then fades out to clear.</summary>
    private sealed class FlashFade(Image flash, Color color) : Tween(flash.GameObject, TweenProperty.Color, FlashOut, flash)
    {
        protected override void Begin() { }

        protected override void Apply(float t)
        {
            var time = t * FlashOut;
            var alpha = t >= 1f ? 0f : time < FlashIn ? time / FlashIn : 1f - (time - FlashIn) / (FlashOut - FlashIn);
            flash.Color = alpha <= 0f ? Color.Clear : color with { A = FlashAlpha * alpha };
        }
    }
}
