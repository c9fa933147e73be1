using System.Diagnostics;
using FontStashSharp;
using Quillora.Platform.Logging;

namespace Quillora.Desktop.Host;

/// <summary>
/// The game's regular and bold fonts, rasterised at run time at whatever size a label asks for.
/// A font file that is missing or damaged is replaced by a font of the system; with none at all,
/// <see cref="HasFont"/> is false and no text is drawn, but the game still runs.
/// </summary>
internal sealed class FontLibrary : IDisposable
{
    /// <summary>Letters of every language of the game: a font that cannot draw these is not used.</summary>
    private const string Probe = "Aa İı Şş Ğğ ß Ññ Жж 0123456789";

    private readonly FontSystem regular;
    private readonly FontSystem bold;
    private readonly float regularEms;
    private readonly float boldEms;

    /// <param name="fontsFolder">The folder holding Game.ttf and, if there is one, GameBold.ttf.</param>
    /// <param name="systemFont">Finds a system font (bold or not); the desktop's own look-up when null.</param>
    public FontLibrary(string fontsFolder, Func<bool, IEnumerable<string>>? systemFont = null)
    {
        systemFont ??= SystemFonts;
        regular = Load(Path.Combine(fontsFolder, "Game.ttf"), systemFont(false), out var found, out regularEms);
        HasFont = found;
        var boldPath = Path.Combine(fontsFolder, "GameBold.ttf");
        (bold, boldEms) = File.Exists(boldPath) ? (Load(boldPath, systemFont(true), out _, out var ems), ems) : (regular, regularEms);
    }

    /// <summary>False when neither the game's font nor any system font could be used.</summary>
    public bool HasFont { get; }

    private static FontSystem Load(string path, IEnumerable<string> fallbacks, out bool found, out float ems)
    {
        found = true;
        var system = TryLoad(path, out var problem, out ems);
        if (system != null) return system;
        foreach (var candidate in fallbacks)
        {
            system = TryLoad(candidate, out _, out ems);
            if (system == null) continue;
            Log.Error($"Font {path} {problem}; using the system font {candidate}.");
            return system;
        }
        Log.Error($"Font {path} {problem}, and no system font could stand in; text is not drawn.");
        found = false;
        ems = 1f;
        return NewSystem();
    }

    /// <summary>The font at <paramref name="path"/>, once it has drawn every letter of <see cref="Probe"/>; else null.</summary>
    private static FontSystem? TryLoad(string path, out string problem, out float ems)
    {
        ems = 1f;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"could not be read ({e.Message})";
            return null;
        }
        if (FontFile.Problem(bytes) is { } damage)
        {
            problem = $"is damaged ({damage})";
            return null;
        }
        ems = FontFile.LineHeightInEms(bytes);
        var system = NewSystem();
        try
        {
            system.AddFont(bytes);
            system.GetFont(24).MeasureString(Probe);
            problem = "";
            return system;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The font library reports a damaged file with whatever it meets first.
            problem = $"is damaged ({e.GetType().Name}: {e.Message})";
        }
        system.Dispose();
        return null;
    }

    private static FontSystem NewSystem() => new(new FontSystemSettings { FontResolutionFactor = 1f, KernelWidth = 1, KernelHeight = 1 });

    /// <summary>Fonts of the system in order of preference: what fontconfig picks, then well-known files.</summary>
    private static IEnumerable<string> SystemFonts(bool isBold)
    {
        if (FontConfigMatch(isBold ? "sans-serif:bold" : "sans-serif") is { } matched) yield return matched;
        var known = isBold
            ? new[] { "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf", "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf", @"C:\Windows\Fonts\segoeuib.ttf", @"C:\Windows\Fonts\arialbd.ttf", "/System/Library/Fonts/Supplemental/Arial Bold.ttf" }
            : new[] { "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf", @"C:\Windows\Fonts\segoeui.ttf", @"C:\Windows\Fonts\arial.ttf", "/System/Library/Fonts/Supplemental/Arial.ttf" };
        foreach (var file in known)
            if (File.Exists(file)) yield return file;
    }

    private static string? FontConfigMatch(string pattern)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            start.ArgumentList.Add("-f");
            start.ArgumentList.Add("%{file}");
            start.ArgumentList.Add(pattern);
            using var process = Process.Start(start);
            if (process == null) return null;
            var file = process.StandardOutput.ReadToEnd().Trim();
            return process.WaitForExit(5000) && process.ExitCode == 0 && File.Exists(file) ? file : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    /// <summary>
    /// The font whose em is <paramref name="size"/> pixels, at a whole pixel line height (rounding keeps
    /// the glyph atlas from filling with near-equal sizes).
    /// </summary>
    public SpriteFontBase Get(float size, bool isBold) =>
        (isBold ? bold : regular).GetFont(LineHeight(size, isBold));

    /// <summary>How much larger the font asked for at <paramref name="size"/> is than the one <see cref="Get"/> gives.</summary>
    public float RoundingRatio(float size, bool isBold) => MathF.Max(0.01f, size * (isBold ? boldEms : regularEms)) / LineHeight(size, isBold);

    private float LineHeight(float size, bool isBold) => Math.Clamp(MathF.Round(size * (isBold ? boldEms : regularEms)), 4f, 400f);

    public void Dispose()
    {
        regular.Dispose();
        if (!ReferenceEquals(bold, regular)) bold.Dispose();
    }
}
