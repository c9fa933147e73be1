namespace Quillora.Platform.UI;

/// <summary>Where text (or a block of children) sits inside its rectangle: three rows by three columns.</summary>
public enum TextAlign
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

public static class TextAlignExtensions
{
    /// <summary>0 for left, 0.5 for centre, 1 for right.</summary>
    public static float HorizontalFactor(this TextAlign align) => (int)align % 3 * 0.5f;

    /// <summary>0 for upper, 0.5 for middle, 1 for lower (measured downwards from the top).</summary>
    public static float VerticalFactor(this TextAlign align) => (int)align / 3 * 0.5f;
}
