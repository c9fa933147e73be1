using Quillora.AssetGen.Sounds;
using SkiaSharp;

namespace Quillora.AssetGen;

/// <summary>
/// Draws every sprite and synthesises every clip into an assets folder, plus the review pictures
/// into a docs folder. The output depends only on this code and the committed fonts.
/// </summary>
public static class AssetGenerator
{
    public const string ContactSheetFile = "assets-sheet.png";
    public const string FontCheckFile = "font-check.png";

    /// <summary>Each sprite is also drawn at twice its size, as "NAME@2x.png" beside it, for big windows.</summary>
    public const int SharpScale = 2;
    public const string SharpSuffix = "@2x";

    /// <summary>Command-line entry: <c>--out DIR</c> (assets, default "assets"), <c>--docs DIR</c>
    /// (default: "docs" beside the assets folder), <c>--fonts DIR</c> (default: DIR/Fonts of the assets).</summary>
    public static int Run(string[] args, TextWriter log)
    {
        string? assets = null, docs = null, fonts = null;
        for (var i = 0; i < args.Length; i++)
        {
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--out": assets = Value(); break;
                case "--docs": docs = Value(); break;
                case "--fonts": fonts = Value(); break;
                case "-h" or "--help":
                    log.WriteLine("usage: Quillora.AssetGen [--out assets] [--docs docs] [--fonts assets/Fonts]");
                    return 0;
                default:
                    log.WriteLine($"unknown argument: {args[i]}");
                    return 2;
            }
        }

        assets ??= "assets";
        docs ??= Path.Combine(Path.GetDirectoryName(Path.GetFullPath(assets))!, "docs");
        fonts ??= Path.Combine(assets, "Fonts");
        var written = Generate(assets, docs, fonts);
        log.WriteLine($"wrote {written.Count} files under {assets} and {docs}");
        return 0;
    }

    /// <summary>Every sprite the game loads, in contact-sheet order.</summary>
    public static IReadOnlyList<Sprite> Sprites(GameFonts fonts) =>
    [
        .. Themes.All(),
        .. Widgets.All(),
        .. Rewards.All(),
        .. Icons.All(),
        .. Avatars.All(),
        .. Loading.All(fonts),
        Logo.Sprite(fonts),
        AppIcon.Sprite(fonts),
    ];

    /// <summary>Writes everything and returns the files written. Stale PNGs and WAVs the generator no longer
    /// makes are removed from Textures/ and Sounds/, so the folders always equal one fresh run.</summary>
    public static IReadOnlyList<string> Generate(string assetsDir, string docsDir, string fontsDir)
    {
        using var fonts = new GameFonts(fontsDir);
        FontCheck.Verify(fonts);
        var written = new List<string>();
        var rendered = new List<(string Path, SKImage Image)>();
        try
        {
            foreach (var sprite in Sprites(fonts))
            {
                var image = sprite.Render();
                rendered.Add((sprite.Path, image));
                var file = Path.Combine(assetsDir, sprite.Path + ".png");
                PngFile.Write(file, image);
                written.Add(Path.GetFullPath(file));

                if (!sprite.HasSharpCopy)
                {
                    continue;
                }

                using var sharp = sprite.Render(SharpScale);
                var sharpFile = Path.Combine(assetsDir, sprite.Path + SharpSuffix + ".png");
                PngFile.Write(sharpFile, sharp);
                written.Add(Path.GetFullPath(sharpFile));
            }

            using (var sheet = ContactSheet.Render(rendered, fonts.Regular))
            {
                var file = Path.Combine(docsDir, ContactSheetFile);
                PngFile.Write(file, sheet);
                written.Add(Path.GetFullPath(file));
            }

            using (var check = FontCheck.Render(fonts))
            {
                var file = Path.Combine(docsDir, FontCheckFile);
                PngFile.Write(file, check);
                written.Add(Path.GetFullPath(file));
            }
        }
        finally
        {
            foreach (var (_, image) in rendered)
            {
                image.Dispose();
            }
        }

        foreach (var (path, samples) in Clips.All())
        {
            var file = Path.Combine(assetsDir, path + ".wav");
            WavWriter.Write(file, samples);
            written.Add(Path.GetFullPath(file));
        }

        RemoveStale(Path.Combine(assetsDir, "Textures"), "*.png", written);
        RemoveStale(Path.Combine(assetsDir, "Sounds"), "*.wav", written);
        return written;
    }

    private static void RemoveStale(string dir, string pattern, List<string> written)
    {
        if (!Directory.Exists(dir))
        {
            return;
        }

        var keep = new HashSet<string>(written, StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(dir, pattern, SearchOption.AllDirectories))
        {
            if (!keep.Contains(Path.GetFullPath(file)))
            {
                File.Delete(file);
            }
        }
    }
}
