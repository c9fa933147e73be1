using FontStashSharp;
using Quillora.Platform.Logging;

namespace Quillora.Desktop.Host;

/// <summary>The game's regular and bold fonts, rasterised at run time at whatever size a label asks for.</summary>
internal sealed class FontLibrary : IDisposable
{
    private readonly FontSystem regular;
    private readonly FontSystem bold;

    public FontLibrary(string fontsFolder)
    {
        regular = Load(Path.Combine(fontsFolder, "Game.ttf"));
        var boldPath = Path.Combine(fontsFolder, "GameBold.ttf");
        bold = File.Exists(boldPath) ? Load(boldPath) : regular;
    }

    private static FontSystem Load(string path)
    {
        var system = new FontSystem(new FontSystemSettings { FontResolutionFactor = 1f, KernelWidth = 1, KernelHeight = 1 });
        try
        {
            system.AddFont(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error($"Font {path} could not be read: {e.Message}");
        }
        return system;
    }

    /// <summary>A font at a whole pixel size (rounding keeps the glyph atlas from filling with near-equal sizes).</summary>
    public SpriteFontBase Get(float size, bool isBold) =>
        (isBold ? bold : regular).GetFont(Math.Clamp(MathF.Round(size), 4f, 400f));

    public void Dispose()
    {
        regular.Dispose();
        if (!ReferenceEquals(bold, regular)) bold.Dispose();
    }
}
