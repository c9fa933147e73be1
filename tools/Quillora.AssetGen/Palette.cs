/*
 * Holds the shared colours and two helpers that derive new ones. The logo and the loading bar's
 * fill run a ThemeColors value from Light through Main to Dark, top to bottom, and the logo adds
 * Deep as the lip below. Themes also fixes an order, since the logo picks letter colours by index.
 * The values are static and shared, so editing one changes every drawing that reads it.
 */
using SkiaSharp;

namespace Quillora.AssetGen;

/// <summary>The colours of one theme, from the lit top of a button face down to its shadowed lip.</summary>
public sealed record ThemeColors(
    string Name,
    SKColor Light,
    SKColor Main,
    SKColor Dark,
    SKColor Deep,
    SKColor SkyTop,
    SKColor SkyBottom);

/// <summary>Every colour the art uses, in one place so a change of hue is a one-line edit.</summary>
public static class Palette
{
    public static readonly ThemeColors Blue = new(
        "blue",
        Light: new SKColor(0x7F, 0xD0, 0xFF),
        Main: new SKColor(0x2E, 0x8E, 0xF5),
        Dark: new SKColor(0x1C, 0x63, 0xCC),
        Deep: new SKColor(0x13, 0x45, 0x96),
        SkyTop: new SKColor(0x6F, 0xC8, 0xFF),
        SkyBottom: new SKColor(0x25, 0x5F, 0xD6));

    public static readonly ThemeColors Green = new(
        "green",
        Light: new SKColor(0x8C, 0xEB, 0x8E),
        Main: new SKColor(0x2F, 0xC0, 0x62),
        Dark: new SKColor(0x1C, 0x93, 0x4A),
        Deep: new SKColor(0x12, 0x67, 0x36),
        SkyTop: new SKColor(0x84, 0xE3, 0x9A),
        SkyBottom: new SKColor(0x17, 0x9A, 0x6A));

    public static readonly ThemeColors Orange = new(
        "orange",
        Light: new SKColor(0xFF, 0xCD, 0x66),
        Main: new SKColor(0xFF, 0x94, 0x22),
        Dark: new SKColor(0xE2, 0x66, 0x12),
        Deep: new SKColor(0xAA, 0x45, 0x0C),
        SkyTop: new SKColor(0xFF, 0xCB, 0x70),
        SkyBottom: new SKColor(0xF2, 0x6E, 0x1F));

    public static readonly ThemeColors Pink = new(
        "pink",
        Light: new SKColor(0xFF, 0xA6, 0xD2),
        Main: new SKColor(0xF2, 0x58, 0x9E),
        Dark: new SKColor(0xCC, 0x37, 0x7D),
        Deep: new SKColor(0x91, 0x22, 0x5A),
        SkyTop: new SKColor(0xFF, 0xAC, 0xD3),
        SkyBottom: new SKColor(0xD6, 0x45, 0x92));

    /// <summary>
    /// Must stay below the four colours it lists: static fields are initialised in textual order,
    /// so higher up it would hold nulls. The logo takes entry i % 4, so reordering recolours its
    /// letters.
    /// </summary>
    public static readonly IReadOnlyList<ThemeColors> Themes = [Blue, Green, Orange, Pink];

    /// <summary>A neutral white button (answer slot, language frame, popup panel).</summary>
    public static readonly ThemeColors Paper = new(
        "paper",
        Light: new SKColor(0xFF, 0xFF, 0xFF),
        Main: new SKColor(0xF2, 0xF5, 0xFA),
        Dark: new SKColor(0xC9, 0xD3, 0xE3),
        Deep: new SKColor(0xA9, 0xB6, 0xCC),
        SkyTop: SKColors.White,
        SkyBottom: SKColors.White);

    public static readonly ThemeColors Gold = new(
        "gold",
        Light: new SKColor(0xFF, 0xE8, 0x7A),
        Main: new SKColor(0xFF, 0xC1, 0x2E),
        Dark: new SKColor(0xE8, 0x92, 0x14),
        Deep: new SKColor(0xB0, 0x62, 0x0A),
        SkyTop: SKColors.White,
        SkyBottom: SKColors.White);

    /// <summary>The loading screen's evening sky, apart from the four play themes.</summary>
    public static readonly ThemeColors Dusk = new(
        "dusk",
        Light: new SKColor(0x9D, 0x8C, 0xFF),
        Main: new SKColor(0x6A, 0x4C, 0xE8),
        Dark: new SKColor(0x4B, 0x2F, 0xB8),
        Deep: new SKColor(0x2E, 0x1B, 0x7A),
        SkyTop: new SKColor(0x8A, 0x6B, 0xFF),
        SkyBottom: new SKColor(0x3A, 0x22, 0x9A));

    public static readonly SKColor Switch = new(0x3E, 0xCF, 0x6E);
    public static readonly SKColor SwitchOff = new(0xA8, 0xB0, 0xBE);
    public static readonly SKColor Ink = new(0x2B, 0x2F, 0x45);
    /// <summary>
    /// Opaque as stored; drawing code thins it through WithAlpha, as the logo does with 0.45, or
    /// 115 of 255.
    /// </summary>
    public static readonly SKColor Shadow = new(0x10, 0x14, 0x30);

    /// <summary>
    /// Takes a fraction: 0.5f gives 127.5, rounded to 128, and results outside 0 to 255 are
    /// clamped. Pass a float, since a constant int such as 1 binds to SKColor's own byte overload
    /// and comes out almost transparent. The byte cast in the body selects that overload too, so
    /// the method doesn't call itself.
    /// </summary>
    public static SKColor WithAlpha(this SKColor c, float alpha) =>
        c.WithAlpha((byte)Math.Clamp((int)MathF.Round(alpha * 255f), 0, 255));

    /// <summary>Linear mix of two colours, alpha included; t = 0 gives a, t = 1 gives b.</summary>
    public static SKColor Mix(SKColor a, SKColor b, float t)
    {
        // Bytes are subtracted as ints, so falling channels work: 200 to 100 at t = 0.25 gives
        // 175. The clamp stops a t outside 0 to 1 from wrapping a channel round.
        static byte Lerp(byte x, byte y, float t) => (byte)Math.Clamp((int)MathF.Round(x + ((y - x) * t)), 0, 255);
        return new SKColor(Lerp(a.Red, b.Red, t), Lerp(a.Green, b.Green, t), Lerp(a.Blue, b.Blue, t), Lerp(a.Alpha, b.Alpha, t));
    }
}
