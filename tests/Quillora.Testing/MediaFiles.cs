using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Quillora.Testing;

/// <summary>Small valid image and sound files for throw-away assets folders.</summary>
public static class MediaFiles
{
    /// <summary>An 8-bit RGBA PNG of the given size, filled with one opaque colour (red unless given).</summary>
    public static byte[] Png(int width, int height, (byte R, byte G, byte B)? colour = null)
    {
        var (r, g, b) = colour ?? (200, 0, 0);
        using var ms = new MemoryStream();
        ms.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = 8; // bit depth
        ihdr[9] = 6; // RGBA
        Chunk(ms, "IHDR", ihdr);
        using var raw = new MemoryStream();
        using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
        {
            var row = new byte[1 + width * 4];
            for (var x = 0; x < width; x++) { row[1 + x * 4] = r; row[2 + x * 4] = g; row[3 + x * 4] = b; row[4 + x * 4] = 255; }
            for (var y = 0; y < height; y++) z.Write(row);
        }
        Chunk(ms, "IDAT", raw.ToArray());
        Chunk(ms, "IEND", []);
        return ms.ToArray();
    }

    /// <summary>The CRC-32 (ISO-HDLC, as PNG chunks use it) of <paramref name="data"/>.</summary>
    public static uint Crc32(ReadOnlySpan<byte> data)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            c ^= b;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        s.Write(word);
        var body = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        s.Write(body);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32(body));
        s.Write(word);
    }

    /// <summary>A 16-bit PCM WAV of silence, <paramref name="seconds"/> long; <paramref name="extraChunk"/> puts an odd-sized chunk before the data.</summary>
    public static byte[] Wav(double seconds = 0.1, int sampleRate = 8000, int channels = 1, bool extraChunk = false)
    {
        var blockAlign = channels * 2;
        var dataSize = (int)(seconds * sampleRate) * blockAlign;
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        w.Write(0); // patched below
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)channels);
        w.Write(sampleRate);
        w.Write(sampleRate * blockAlign);
        w.Write((short)blockAlign);
        w.Write((short)16);
        if (extraChunk)
        {
            // Padded to even length as RIFF requires.
            w.Write("LIST"u8);
            w.Write(3);
            w.Write(new byte[4]);
        }
        w.Write("data"u8);
        w.Write(dataSize);
        w.Write(new byte[dataSize]);
        w.Flush();
        var bytes = ms.ToArray();
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }
}
