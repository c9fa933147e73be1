using System.Buffers.Binary;
using System.Diagnostics;

namespace Quillora.Desktop.Tests.Support;

/// <summary>
/// What a window shows on the X server, read with xwd (apt package x11-apps): the pixels as the
/// server holds them, after the game presented its frame.
/// </summary>
internal static class WindowPixels
{
    public static void Require() => SystemPrograms.Require("xwd", "x11-apps");

    public static Picture Capture(XServer x, string window)
    {
        var info = new ProcessStartInfo("xwd") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-silent", "-id", window, "-display", x.Display }) info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        using var output = new MemoryStream();
        var error = process.StandardError.ReadToEndAsync();
        process.StandardOutput.BaseStream.CopyTo(output);
        Assert.True(process.WaitForExit(20_000), "xwd did not finish");
        Assert.True(process.ExitCode == 0, $"xwd failed: {error.GetAwaiter().GetResult()}");
        return Decode(output.ToArray());
    }

    /// <summary>
    /// An XWD file of a true-colour window: a header of big-endian 32-bit fields, the colour table,
    /// then rows of 24- or 32-bit pixels in the byte order the header names, split by its masks.
    /// </summary>
    private static Picture Decode(byte[] file)
    {
        uint Field(int i) => BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(i * 4));
        var headerSize = (int)Field(0);
        int width = (int)Field(4), height = (int)Field(5);
        var lsbFirst = Field(7) == 0;
        var bitsPerPixel = (int)Field(11);
        var bytesPerLine = (int)Field(12);
        uint[] masks = [Field(14), Field(15), Field(16)];
        var colours = (int)Field(19);
        Assert.True(bitsPerPixel is 24 or 32, $"xwd gave {bitsPerPixel}-bit pixels; only true colour is read");
        var start = headerSize + colours * 12;
        var bytesPerPixel = bitsPerPixel / 8;
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                var at = start + y * bytesPerLine + x * bytesPerPixel;
                uint value = 0;
                for (var k = 0; k < bytesPerPixel; k++)
                    value |= (uint)file[at + k] << (8 * (lsbFirst ? k : bytesPerPixel - 1 - k));
                var o = (y * width + x) * 4;
                for (var c = 0; c < 3; c++)
                    rgba[o + c] = (byte)((value & masks[c]) >> System.Numerics.BitOperations.TrailingZeroCount(masks[c]));
                rgba[o + 3] = 255;
            }
        return Picture.FromRgba(width, height, rgba);
    }
}
