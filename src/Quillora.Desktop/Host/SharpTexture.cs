using Microsoft.Xna.Framework.Graphics;
using Quillora.Platform.Logging;
using Quillora.Platform.Resources;
using StbImageSharp;

namespace Quillora.Desktop.Host;

/// <summary>
/// The twice-size picture of a sprite, for big windows: "NAME@2x.png" beside the sprite's file. It must
/// be a whole PNG of exactly twice the sprite's size; anything else is logged and the caller draws the
/// normal picture. It gets mipmaps, because a big window still draws much of this art smaller than
/// its pixels (a canvas at 1.1× shows it at 0.55×), where plain bilinear sampling would shimmer.
/// </summary>
internal static class SharpTexture
{
    public const string Suffix = "@2x";
    public const int Scale = 2;

    /// <summary>The sharp file beside a sprite's file: ".../blueButton.png" gives ".../blueButton@2x.png".</summary>
    public static string FileBeside(string spriteFile) =>
        Path.Combine(Path.GetDirectoryName(spriteFile) ?? "", Path.GetFileNameWithoutExtension(spriteFile) + Suffix + ".png");

    /// <summary>The sprite's sharp texture, or null (logged) when its file is missing, damaged or the wrong size.</summary>
    public static Texture2D? Load(GraphicsDevice device, Sprite sprite)
    {
        var file = FileBeside(sprite.FilePath!);
        try
        {
            var bytes = File.ReadAllBytes(file);
            var (width, height) = PngHeader.Read(bytes);
            if (width != sprite.Width * Scale || height != sprite.Height * Scale)
                throw new InvalidDataException($"it is {width}×{height}, not {sprite.Width * Scale}×{sprite.Height * Scale}");
            var image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            if (image.Width != width || image.Height != height)
                throw new InvalidDataException($"it decodes to {image.Width}×{image.Height}");
            return WithMipmaps(device, image.Data, width, height);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or InvalidOperationException
                                      or ArgumentException or IndexOutOfRangeException)
        {
            Log.Warning($"Sharp sprite {sprite.Path}{Suffix} could not be used ({e.Message}); drawing the normal one.");
            return null;
        }
    }

    private static Texture2D WithMipmaps(GraphicsDevice device, byte[] rgba, int width, int height)
    {
        Premultiply(rgba);
        var texture = new Texture2D(device, width, height, mipmap: true, SurfaceFormat.Color);
        texture.SetData(0, null, rgba, 0, rgba.Length);
        for (var level = 1; level < texture.LevelCount; level++)
        {
            (rgba, width, height) = Halved(rgba, width, height);
            texture.SetData(level, null, rgba, 0, rgba.Length);
        }
        return texture;
    }

    /// <summary>Straight alpha to premultiplied, as the sprite batch blends.</summary>
    private static void Premultiply(byte[] rgba)
    {
        for (var i = 0; i < rgba.Length; i += 4)
        {
            var a = rgba[i + 3];
            if (a == 255) continue;
            rgba[i] = (byte)((rgba[i] * a + 127) / 255);
            rgba[i + 1] = (byte)((rgba[i + 1] * a + 127) / 255);
            rgba[i + 2] = (byte)((rgba[i + 2] * a + 127) / 255);
        }
    }

    /// <summary>The next mipmap level: each pixel the mean of a 2×2 block (the last row or column of an odd size repeats).</summary>
    internal static (byte[] Pixels, int Width, int Height) Halved(byte[] rgba, int width, int height)
    {
        var w = Math.Max(1, width / 2);
        var h = Math.Max(1, height / 2);
        var result = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
        {
            var row0 = Math.Min(2 * y, height - 1) * width;
            var row1 = Math.Min(2 * y + 1, height - 1) * width;
            for (var x = 0; x < w; x++)
            {
                var x0 = Math.Min(2 * x, width - 1);
                var x1 = Math.Min(2 * x + 1, width - 1);
                int a = (row0 + x0) * 4, b = (row0 + x1) * 4, c = (row1 + x0) * 4, d = (row1 + x1) * 4;
                var o = (y * w + x) * 4;
                for (var k = 0; k < 4; k++)
                    result[o + k] = (byte)((rgba[a + k] + rgba[b + k] + rgba[c + k] + rgba[d + k] + 2) / 4);
            }
        }
        return (result, w, h);
    }
}
