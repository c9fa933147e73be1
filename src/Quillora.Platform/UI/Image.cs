using Quillora.Platform.Resources;
using Quillora.Platform.Scenes;

namespace Quillora.Platform.UI;

public enum FillMethod
{
    None,
    Horizontal,
    Radial360,
}

/// <summary>A sprite (or a plain rectangle when there is none) drawn over the object's rectangle.</summary>
public sealed class Image : Component
{
    private float fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    /// <summary>The tint; tweens animate this.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>How much of the image shows with a fill method, from 0 to 1.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public FillMethod FillMethod { get; set; }

    /// <summary>True when the image catches taps (and so blocks what lies under it).</summary>
    public bool RaycastTarget { get; set; } = true;

    public bool PreserveAspect { get; set; }

    /// <summary>
    /// A screen's backdrop: in a window wider or taller than the canvas it also covers the letterbox
    /// bars (mirrored beyond its edges), so the theme fills the window while the controls stay on the canvas.
    /// </summary>
    public bool FillsWindow { get; set; }

    /// <summary>
    /// Nine-slice drawing: corners of this many sprite pixels keep their shape (shrunk only when the
    /// rectangle is smaller than two corners), edges stretch along and the centre both ways. 0 stretches the whole sprite.
    /// </summary>
    public float SliceBorder { get; set; }

    /// <summary>The colour of the button state this image shows (white when no button drives it).</summary>
    public Color StateColor { get; internal set; } = Color.White;

    /// <summary>The tint as drawn: <see cref="Color"/> times the button state colour.</summary>
    public Color DrawnColor => Color * StateColor;
}
