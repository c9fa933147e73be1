/*
 * Loads the regular and bold typefaces from a folder in the constructor, failing at once if either
 * file is missing or unreadable, and owns them until Dispose.
 */
using SkiaSharp;

namespace Quillora.AssetGen;

/// <summary>The committed game fonts, read from the assets so a fresh clone regenerates without system fonts.</summary>
public sealed class GameFonts : IDisposable
{
    public const string RegularFile = "Game.ttf";
    public const string BoldFile = "GameBold.ttf";

    public SKTypeface Regular { get; }
    public SKTypeface Bold { get; }

    public GameFonts(string fontsDir)
    {
        Regular = Load(Path.Combine(fontsDir, RegularFile));
        Bold = Load(Path.Combine(fontsDir, BoldFile));
    }

    private static SKTypeface Load(string file)
    {
        if (!File.Exists(file))
        {
            throw new FileNotFoundException($"font not found: {file}", file);
        }

        // FromFile gives null for a file it can't parse; throwing here keeps both properties
        // non-null for the drawing code.
        return SKTypeface.FromFile(file) ?? throw new InvalidDataException($"not a usable font: {file}");
    }

    public void Dispose()
    {
        Regular.Dispose();
        Bold.Dispose();
    }
}
