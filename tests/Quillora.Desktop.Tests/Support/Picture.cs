using StbImageSharp;

namespace Quillora.Desktop.Tests.Support;

/// <summary>A decoded PNG as 8-bit RGBA pixels.</summary>
internal sealed class Picture
{
    private readonly byte[] data;

    private Picture(int width, int height, byte[] data)
    {
        Width = width;
        Height = height;
        this.data = data;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>A picture of 8-bit RGBA pixels, row after row from the top.</summary>
    public static Picture FromRgba(int width, int height, byte[] rgba) => new(width, height, rgba);

    public static Picture Load(string file)
    {
        var image = ImageResult.FromMemory(File.ReadAllBytes(file), ColorComponents.RedGreenBlueAlpha);
        return new Picture(image.Width, image.Height, image.Data);
    }

    public (byte R, byte G, byte B, byte A) this[int x, int y]
    {
        get
        {
            var i = (y * Width + x) * 4;
            return (data[i], data[i + 1], data[i + 2], data[i + 3]);
        }
    }

    /// <summary>Number of distinct RGB colours, for telling a drawn picture from a blank one.</summary>
    public int DistinctColours()
    {
        var seen = new HashSet<int>();
        for (var i = 0; i < data.Length; i += 4) seen.Add(data[i] << 16 | data[i + 1] << 8 | data[i + 2]);
        return seen.Count;
    }

    /// <summary>Pixels inside a rectangle whose RGB is within <paramref name="tolerance"/> of a colour.</summary>
    public int CountNear(int x0, int y0, int width, int height, (byte R, byte G, byte B) colour, int tolerance)
    {
        var n = 0;
        for (var y = y0; y < y0 + height; y++)
            for (var x = x0; x < x0 + width; x++)
            {
                var p = this[x, y];
                if (Near((p.R, p.G, p.B), colour, tolerance)) n++;
            }
        return n;
    }

    public static bool Near((byte R, byte G, byte B) a, (byte R, byte G, byte B) b, int tolerance) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;
}
