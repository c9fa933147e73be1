using System.Buffers.Binary;

namespace Quillora.Platform.Resources;

/// <summary>
/// Reads the size of a PNG file from its header (signature and IHDR chunk, CRC checked) and
/// checks that the file ends with the IEND chunk, which catches truncated files.
/// </summary>
public static class PngHeader
{
    private static ReadOnlySpan<byte> Signature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    // Length 0, "IEND", CRC of "IEND".
    private static ReadOnlySpan<byte> EndChunk => [0, 0, 0, 0, 0x49, 0x45, 0x4E, 0x44, 0xAE, 0x42, 0x60, 0x82];

    /// <summary>Returns (width, height), or throws <see cref="InvalidDataException"/> naming what is wrong.</summary>
    public static (int Width, int Height) Read(ReadOnlySpan<byte> file)
    {
        // Signature (8) + IHDR length (4) + type (4) + data (13) + CRC (4).
        if (file.Length < 8 || !file[..8].SequenceEqual(Signature))
            throw new InvalidDataException("not a PNG file (bad signature)");
        if (file.Length < 33)
            throw new InvalidDataException("the file is truncated (no complete IHDR chunk)");
        var length = BinaryPrimitives.ReadUInt32BigEndian(file[8..]);
        if (length != 13 || !file[12..16].SequenceEqual("IHDR"u8))
            throw new InvalidDataException("the first chunk is not a valid IHDR");
        var crc = BinaryPrimitives.ReadUInt32BigEndian(file[29..]);
        if (Crc32.Compute(file[12..29]) != crc)
            throw new InvalidDataException("the IHDR chunk is damaged (CRC mismatch)");
        var width = BinaryPrimitives.ReadUInt32BigEndian(file[16..]);
        var height = BinaryPrimitives.ReadUInt32BigEndian(file[20..]);
        if (width == 0 || height == 0 || width > int.MaxValue || height > int.MaxValue)
            throw new InvalidDataException($"invalid image size {width}x{height}");
        if (file.Length < 33 + EndChunk.Length || !file[^EndChunk.Length..].SequenceEqual(EndChunk))
            throw new InvalidDataException("the file is truncated (no IEND chunk at the end)");
        return ((int)width, (int)height);
    }
}

/// <summary>The CRC-32 used by PNG chunks (polynomial 0xEDB88320).</summary>
internal static class Crc32
{
    private static readonly uint[] Table = BuildTable();

    private static uint[] BuildTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }

    public static uint Compute(ReadOnlySpan<byte> data)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in data) c = Table[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}
