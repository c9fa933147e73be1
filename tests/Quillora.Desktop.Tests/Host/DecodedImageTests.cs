/*
 * Writes small files into a temporary folder, runs DecodedImage.Read on them and checks either the
 * decoded pixels or the exception. xUnit builds a new instance for each test case and disposes it
 * afterwards, so no case sees another's files.
 */
using Microsoft.Xna.Framework.Graphics;
using Quillora.Desktop.Host;
using Quillora.Testing;

namespace Quillora.Desktop.Tests.Host;

/// <summary>Images decoded off the graphics thread: the pixels a texture gets, and damage reported as damage.</summary>
public sealed class DecodedImageTests : IDisposable
{
    private readonly TempFolder folder = new("quillora-images-");

    public void Dispose() => folder.Dispose();

    [Fact]
    public void A_png_decodes_to_four_bytes_a_pixel_through_the_colour_processor()
    {
        var file = folder.Write("red.png", MediaFiles.Png(3, 2));

        var image = DecodedImage.Read(file, DefaultColorProcessors.PremultiplyAlpha);

        Assert.Equal((3, 2), (image.Width, image.Height));
        Assert.Equal(3 * 2 * 4, image.Pixels.Length);
        // At alpha 255 premultiplying leaves the colour as it was, so this pins the byte order,
        // not the blend.
        Assert.All(image.Pixels.Chunk(4), p => Assert.Equal([200, 0, 0, 255], p));
    }

    /// <summary>
    /// A PNG signature and header chunk take 33 bytes, so the 40-byte cut keeps a readable image
    /// size but stops inside the next chunk.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles() => new()
    {
        { "empty", [] },
        { "not an image", "just some text"u8.ToArray() },
        { "cut short", MediaFiles.Png(64, 64)[..40] },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_reported_as_invalid_data(string name, byte[] bytes)
    {
        var file = folder.Write(name + ".png", bytes);

        Assert.Throws<InvalidDataException>(() => DecodedImage.Read(file, DefaultColorProcessors.PremultiplyAlpha));
    }
}
