/*
 * Runs the asset generator into a temporary folder and compares the result with the committed
 * textures, sounds and two docs files. Outputs maps both trees to the same relative keys, so the
 * test first compares the sets of names and then the bytes under each key. PixelDifference only
 * adds detail to the failure message; it never excuses a difference.
 */
using Quillora.AssetGen;
using SkiaSharp;

namespace Quillora.Tools.Tests;

public sealed class RegenerationTests
{
    [Fact]
    public void Committed_assets_equal_a_fresh_run_byte_for_byte()
    {
        var temp = Path.Combine(Path.GetTempPath(), "quillora-assetgen-" + Guid.NewGuid().ToString("N"));
        try
        {
            var freshAssets = Path.Combine(temp, "assets");
            var freshDocs = Path.Combine(temp, "docs");
            // Fonts come from the committed assets: they are input to the generator, so Outputs
            // leaves them out.
            AssetGenerator.Generate(freshAssets, freshDocs, Path.Combine(Repo.Assets, "Fonts"));

            var fresh = Outputs(freshAssets, freshDocs);
            var committed = Outputs(Repo.Assets, Repo.Docs);
            // Without this, two empty sets would compare equal and the test would pass having
            // checked nothing.
            Assert.NotEmpty(fresh);
            // Catches missing and stale files alike, and guarantees that committed[key] below
            // finds an entry.
            Assert.Equal(fresh.Keys.Order(StringComparer.Ordinal), committed.Keys.Order(StringComparer.Ordinal));

            var differing = fresh.Keys
                .Where(key => !File.ReadAllBytes(fresh[key]).AsSpan().SequenceEqual(File.ReadAllBytes(committed[key])))
                .Order(StringComparer.Ordinal)
                .Select(key => key + PixelDifference(fresh[key], committed[key]))
                .ToList();
            Assert.True(differing.Count == 0,
                "run `dotnet run --project tools/Quillora.AssetGen -- --out assets` and commit; these differ: " + string.Join(", ", differing));
        }
        finally
        {
            // If the generator fails before creating the folder, an unguarded delete would throw
            // and hide the first error.
            if (Directory.Exists(temp))
            {
                Directory.Delete(temp, recursive: true);
            }
        }
    }

    /// <summary>For two PNGs of one size, the largest channel difference, which tells a real change from rounding noise.</summary>
    private static string PixelDifference(string a, string b)
    {
        if (!a.EndsWith(".png", StringComparison.Ordinal))
        {
            return "";
        }

        using var x = SKBitmap.Decode(a);
        using var y = SKBitmap.Decode(b);
        if (x is null || y is null || x.Width != y.Width || x.Height != y.Height)
        {
            return " (size changed)";
        }

        var worst = 0;
        for (var j = 0; j < x.Height; j++)
        {
            for (var i = 0; i < x.Width; i++)
            {
                SKColor p = x.GetPixel(i, j), q = y.GetPixel(i, j);
                // Byte channels subtract as int, so 10 - 13 gives -3 and counts as 3. A final 0
                // means the files differ but their decoded pixels do not.
                worst = Math.Max(worst, new[] { p.Red - q.Red, p.Green - q.Green, p.Blue - q.Blue, p.Alpha - q.Alpha }.Max(Math.Abs));
            }
        }

        return $" (largest channel difference {worst})";
    }

    /// <summary>Everything the generator owns, keyed by a path relative to its root folder.</summary>
    private static Dictionary<string, string> Outputs(string assets, string docs)
    {
        var files = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var folder in new[] { "Textures", "Sounds" })
        {
            var dir = Path.Combine(assets, folder);
            // A missing folder adds no keys, so it shows up as a difference in names rather than
            // an exception.
            if (!Directory.Exists(dir))
            {
                continue;
            }

            foreach (var file in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories))
            {
                // Forward slashes keep keys and their ordinal order the same on every system.
                files[Path.GetRelativePath(assets, file).Replace('\\', '/')] = file;
            }
        }

        foreach (var name in new[] { AssetGenerator.ContactSheetFile, AssetGenerator.FontCheckFile })
        {
            var file = Path.Combine(docs, name);
            if (File.Exists(file))
            {
                files["docs/" + name] = file;
            }
        }

        return files;
    }
}
