/*
 * Reads a rendered image back into memory, encodes it losslessly and writes the bytes to disk,
 * with Write relying on Encode for them.
 */
using SkiaSharp;

namespace Quillora.AssetGen;

/// <summary>Encodes pictures as 8-bit RGBA PNG with straight (unpremultiplied) alpha.</summary>
public static class PngFile
{
    public static byte[] Encode(SKImage image)
    {
        var info = new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        // ReadPixels converts to the layout in info and reports failure by returning false, not by
        // throwing.
        if (!image.ReadPixels(info, bitmap.GetPixels(), bitmap.RowBytes, 0, 0))
        {
            throw new InvalidOperationException("could not read back the rendered pixels");
        }

        using var pixmap = bitmap.PeekPixels();
        var options = new SKPngEncoderOptions(SKPngEncoderFilterFlags.AllFilters, 9);
        using var data = pixmap.Encode(options) ?? throw new InvalidOperationException("PNG encoding failed");
        return data.ToArray();
    }

    public static void Write(string file, SKImage image)
    {
        // Creates missing parent folders, since WriteAllBytes does not.
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, Encode(image));
    }
}
