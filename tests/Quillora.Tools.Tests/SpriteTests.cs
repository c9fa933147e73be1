using System.Buffers.Binary;
using Quillora.AssetGen;
using SkiaSharp;

namespace Quillora.Tools.Tests;

public sealed class SpriteTests
{
    /// <summary>
    /// Picks the branch of the outline check in the first theory; the comparison of sharp copies
    /// treats the values alike.
    /// </summary>
    public enum Shape
    {
        /// <summary>Fills the whole screen: 720×1280 and opaque everywhere.</summary>
        Screen,

        /// <summary>A rounded or round shape: its corner pixels are transparent.</summary>
        Round,

        /// <summary>Any other picture; only the format and size rules apply.</summary>
        Free,
    }

    /// <summary>Every texture the screens and templates name, with what its outline must look like.</summary>
    public static TheoryData<string, Shape> Required()
    {
        var data = new TheoryData<string, Shape>();
        foreach (var theme in new[] { "blue", "green", "orange", "pink" })
        {
            data.Add($"Textures/{theme}Background", Shape.Screen);
            data.Add($"Textures/{theme}RoundedButton", Shape.Round);
            data.Add($"Textures/{theme}CoinFrame", Shape.Round);
            data.Add($"Textures/{theme}Button", Shape.Round);
            data.Add($"Textures/{theme}YatayButton", Shape.Round);
        }

        foreach (var round in new[] { "whiteButton", "on button", "off button", "LanguageFrame", "coin", "ball", "lockBadge", "popupPanel", "bonusPanel", "flare", "LanguageFrameMarked", "Loading/barFrame", "Loading/barFill" })
        {
            data.Add("Textures/" + round, Shape.Round);
        }

        // These numbers must match the positions in the avatar table of the generator, which names
        // its files avatar0 to avatar15.
        for (var i = 0; i < 16; i++)
        {
            data.Add($"Textures/MainMenu/Avatars/avatar{i}", Shape.Round);
        }

        foreach (var free in new[] { "starFull", "starEmpty", "giftBox0", "giftBox1", "giftBox2", "coinPile", "logo", "overlay", "white" })
        {
            data.Add("Textures/" + free, Shape.Free);
        }

        foreach (var icon in new[] { "hint", "video", "menu", "settings", "share", "mail", "rate", "follow", "leaderboard", "close", "home", "language", "play", "edit" })
        {
            data.Add("Textures/Icons/" + icon, Shape.Round);
        }

        data.Add("Textures/Loading/background", Shape.Screen);
        return data;
    }

    [Theory]
    [MemberData(nameof(Required))]
    public void Sprite_is_an_8bit_rgba_png_of_sensible_size_and_shape(string resource, Shape shape)
    {
        var file = Path.Combine(Repo.Assets, resource + ".png");
        Assert.True(File.Exists(file), $"missing {resource}.png");
        var bytes = File.ReadAllBytes(file);

        // The header must say 8 bits per channel, colour type 6 (RGBA), not interlaced.
        Assert.True(bytes.AsSpan(0, 8).SequenceEqual(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }), "not a PNG");
        // A PNG opens with an 8-byte signature and a 4-byte chunk length, so the IHDR name sits at
        // byte 12, width at 16 and height at 20, both big-endian. Bit depth, colour type and
        // interlace method follow at 24, 25 and 28.
        Assert.Equal("IHDR", System.Text.Encoding.ASCII.GetString(bytes, 12, 4));
        var width = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16));
        var height = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20));
        Assert.Equal((byte)8, bytes[24]);
        Assert.Equal((byte)6, bytes[25]);
        Assert.Equal((byte)0, bytes[28]);

        Assert.InRange(width, 8, 720);
        Assert.InRange(height, 8, 1280);
        using var pixels = Decode(bytes);
        Assert.Equal((width, height), (pixels.Width, pixels.Height));
        // One index walks the picture row by row: at width 720, i = 721 gives pixel (1, 1). A
        // single pixel that is not fully transparent is enough to pass.
        Assert.True(Enumerable.Range(0, width * height).Any(i => pixels.GetPixel(i % width, i / width).Alpha > 0), "the picture is blank");

        switch (shape)
        {
            case Shape.Screen:
                Assert.Equal((720, 1280), (width, height));
                Assert.True(Enumerable.Range(0, width * height).All(i => pixels.GetPixel(i % width, i / width).Alpha == 255), "a background has see-through pixels");
                break;
            case Shape.Round:
                // The shorter side needs at least 32 pixels, stricter than the general minimum of
                // 8. Only the four extreme corner pixels are then probed, and their alpha must be
                // exactly 0, so even a faint shadow reaching a corner fails.
                Assert.InRange(Math.Min(width, height), 32, 800);
                foreach (var (x, y) in new[] { (0, 0), (width - 1, 0), (0, height - 1), (width - 1, height - 1) })
                {
                    Assert.True(pixels.GetPixel(x, y).Alpha == 0, $"corner ({x}, {y}) of a round sprite is not transparent");
                }

                break;
        }
    }

    /// <summary>
    /// Big windows draw each sprite's "@2x" copy: it must be the same picture at twice the size, not a
    /// blow-up and not a drawing that ignores the scale (a shape placed in pixels lands in the wrong
    /// spot or at half size). Halved back by averaging, it must match the normal picture closely.
    /// </summary>
    [Theory]
    [MemberData(nameof(Required))]
    public void Sharp_copy_is_the_same_picture_at_twice_the_size(string resource, Shape shape)
    {
        // Each row of Required carries two values, so the parameter must exist even though the
        // comparison is the same for each shape.
        _ = shape;
        using var normal = Decode(File.ReadAllBytes(Path.Combine(Repo.Assets, resource + ".png")));
        var sharpFile = Path.Combine(Repo.Assets, resource + AssetGenerator.SharpSuffix + ".png");
        Assert.True(File.Exists(sharpFile), $"missing {resource}{AssetGenerator.SharpSuffix}.png");
        using var sharp = Decode(File.ReadAllBytes(sharpFile));
        // Checked before the loop because Halved reads pixels up to 2x + 1 and 2y + 1, which exist
        // only if the sharp copy is exactly twice as large.
        Assert.Equal((normal.Width * AssetGenerator.SharpScale, normal.Height * AssetGenerator.SharpScale), (sharp.Width, sharp.Height));

        // Compared premultiplied, so the colour of see-through pixels does not count.
        long total = 0;
        var far = 0;
        for (var y = 0; y < normal.Height; y++)
        {
            for (var x = 0; x < normal.Width; x++)
            {
                var a = Premultiplied(normal.GetPixel(x, y));
                var b = Halved(sharp, x, y);
                for (var k = 0; k < 4; k++)
                {
                    var d = Math.Abs(a[k] - b[k]);
                    total += d;
                    if (d > 64)
                    {
                        far++;
                    }
                }
            }
        }

        // Both limits count channels, four per pixel. A 160×160 avatar has 102,400, so the
        // differences must sum to less than 307,200 and at most 204 channels may be off by more
        // than 64. The mean catches an overall shift, the share a small misplaced detail.
        var mean = total / (4.0 * normal.Width * normal.Height);
        var farShare = far / (4.0 * normal.Width * normal.Height);
        Assert.True(mean < 3 && farShare < 0.002, $"halved, the sharp copy differs from the picture by {mean:0.00} on average, {farShare:P2} of channels by more than 64");
    }

    /// <summary>
    /// Integer division rounds down: red 200 at alpha 128 gives 25600 / 255 = 100.
    /// </summary>
    private static int[] Premultiplied(SKColor c) =>
        [c.Red * c.Alpha / 255, c.Green * c.Alpha / 255, c.Blue * c.Alpha / 255, c.Alpha];

    private static int[] Halved(SKBitmap sharp, int x, int y)
    {
        var sum = new int[4];
        foreach (var (dx, dy) in new[] { (0, 0), (1, 0), (0, 1), (1, 1) })
        {
            var p = Premultiplied(sharp.GetPixel((2 * x) + dx, (2 * y) + dy));
            for (var k = 0; k < 4; k++)
            {
                sum[k] += p[k];
            }
        }

        // Adding 2 before dividing by 4 rounds to the nearest value: alphas 255, 255, 0 and 0 sum
        // to 510 and give 128, not 127.
        return [.. sum.Select(v => (v + 2) / 4)];
    }

    /// <summary>
    /// Converts to unpremultiplied RGBA whatever layout the codec reports, so the tests see plain
    /// colour and alpha. A result other than Success, such as incomplete input, fails the test. The
    /// caller owns the bitmap and must dispose it.
    /// </summary>
    private static SKBitmap Decode(byte[] bytes)
    {
        using var codec = SKCodec.Create(new MemoryStream(bytes)) ?? throw new InvalidDataException("undecodable PNG");
        var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var bitmap = new SKBitmap(info);
        Assert.Equal(SKCodecResult.Success, codec.GetPixels(info, bitmap.GetPixels()));
        return bitmap;
    }
}
