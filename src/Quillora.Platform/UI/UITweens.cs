/*
 * Animates the Color of an image or a label by giving the shared TweenColor a getter and a setter
 * for it; the alpha tweens go through the colour ones.
 */
using Quillora.Platform.Tweens;

namespace Quillora.Platform.UI;

/// <summary>Colour tweens of an image's tint and a label's text colour.</summary>
public static class UITweens
{
    public static Tween TweenColor(this Image image, Color to, float duration) =>
        image.TweenColor(() => image.Color, c => image.Color = c, to, duration);

    public static Tween TweenColor(this Label label, Color to, float duration) =>
        label.TweenColor(() => label.Color, c => label.Color = c, to, duration);

    /// <summary>
    /// The target is built from the colour held at the call, before the tween runs.
    /// </summary>
    public static Tween TweenAlpha(this Image image, float alpha, float duration) =>
        image.TweenColor(image.Color.WithAlpha(alpha), duration);

    public static Tween TweenAlpha(this Label label, float alpha, float duration) =>
        label.TweenColor(label.Color.WithAlpha(alpha), duration);
}
