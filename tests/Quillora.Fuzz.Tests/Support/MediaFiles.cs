/*
 * Builds in memory the bytes of a silent WAV and of a PNG whose pixels are all zero. The PNG goes
 * through Chunk three times, for the header, the compressed rows and the end mark, in the order
 * the format demands, while the WAV is one array filled at fixed offsets. The calls share no
 * state.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Quillora.Fuzz.Tests.Support;

/// <summary>Small valid image and sound files for the assets folders the fuzzed layouts name.</summary>
internal static class MediaFiles
{
    /// <summary>An 8-bit RGBA PNG of one colour.</summary>
    public static byte[] Png(int width, int height)
    {
        using var ms = new MemoryStream();
        ms.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = 8;
        ihdr[9] = 6;
        Chunk(ms, "IHDR", ihdr);
        using var raw = new MemoryStream();
        // The zlib stream has to be disposed before the bytes are taken, since its last block and
        // checksum are written then; leaveOpen keeps raw open past that point.
        using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
        {
            var row = new byte[1 + width * 4];
            for (var y = 0; y < height; y++) z.Write(row);
        }
        Chunk(ms, "IDAT", raw.ToArray());
        Chunk(ms, "IEND", []);
        return ms.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        s.Write(word);
        var body = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        s.Write(body);
        // The CRC-32 covers type and data but not the length, which is why those two were joined
        // in body; it starts at all ones and is inverted when written.
        var c = 0xFFFFFFFFu;
        foreach (var b in body)
        {
            c ^= b;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        }
        BinaryPrimitives.WriteUInt32BigEndian(word, ~c);
        s.Write(word);
    }

    /// <summary>A short silent mono 16-bit PCM WAV.</summary>
    public static byte[] Wav(double seconds = 0.05, int sampleRate = 8000)
    {
        // Two bytes per sample: the defaults give 400 samples, so 800 bytes of data, a file of 844
        // and a RIFF size of 836, which leaves out the first eight bytes.
        var dataSize = (int)(seconds * sampleRate) * 2;
        var bytes = new byte[44 + dataSize];
        "RIFF"u8.CopyTo(bytes);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), 36 + dataSize);
        "WAVEfmt "u8.CopyTo(bytes.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(22), 1);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(24), sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(28), sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(32), 2);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(34), 16);
        "data"u8.CopyTo(bytes.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(40), dataSize);
        return bytes;
    }
}
