using Microsoft.Xna.Framework.Graphics;
using StbImageSharp;

namespace Quillora.Desktop.Host;

/// <summary>
/// An image file decoded to RGBA bytes. Decoding needs no graphics device, so it runs on any
/// thread; only <see cref="Upload"/> belongs to the game's thread. The bytes are those
/// <c>Texture2D.FromStream</c> would upload with the same colour processor.
/// </summary>
internal sealed class DecodedImage
{
    private DecodedImage(int width, int height, byte[] pixels)
    {
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Four bytes a pixel, rows top to bottom.</summary>
    public byte[] Pixels { get; }

    /// <summary>
    /// Decodes <paramref name="file"/> and runs <paramref name="colorProcessor"/> over its bytes. A file
    /// that is not a readable image throws an <see cref="InvalidDataException"/>.
    /// </summary>
    public static DecodedImage Read(string file, Action<byte[]> colorProcessor)
    {
        using var stream = File.OpenRead(file);
        ImageResult image;
        try
        {
            image = ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not (IOException or OutOfMemoryException))
        {
            // The decoder reports damage with plain exceptions of several kinds.
            throw new InvalidDataException($"not a readable image ({e.Message})", e);
        }
        colorProcessor(image.Data);
        return new DecodedImage(image.Width, image.Height, image.Data);
    }

    public Texture2D Upload(GraphicsDevice device)
    {
        var texture = new Texture2D(device, Width, Height);
        texture.SetData(Pixels);
        return texture;
    }
}
