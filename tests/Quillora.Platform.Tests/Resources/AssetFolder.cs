using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Quillora.Platform.Layouts;
using Quillora.Platform.Resources;
using Quillora.Platform.Scenes;

namespace Quillora.Platform.Tests.Resources;

/// <summary>A throw-away assets folder with a store and a world that loads screens from it.</summary>
internal sealed class AssetFolder : IDisposable
{
    public AssetFolder()
    {
        // The assets sit one level down so tests can put files just outside them.
        Base = Path.Combine(Path.GetTempPath(), "quillora-assets-" + Guid.NewGuid().ToString("N"));
        Root = Path.Combine(Base, "assets");
        Directory.CreateDirectory(Root);
        Store = new ResourceStore(Root);
    }

    public string Base { get; }
    public string Root { get; }
    public ResourceStore Store { get; }

    /// <summary>A fresh world (made current) whose services and screen loader use this folder.</summary>
    public World NewWorld()
    {
        var world = new World();
        world.Services.Set(Store);
        world.ScreenLoader = new LayoutScreenLoader(Store);
        return world;
    }

    public string Write(string relativePath, string text) => Write(relativePath, Encoding.UTF8.GetBytes(text));

    public string Write(string relativePath, byte[] bytes)
    {
        var file = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, bytes);
        return file;
    }

    public void Delete(string relativePath) => File.Delete(Path.Combine(Root, relativePath));

    public void Dispose()
    {
        try { Directory.Delete(Base, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>A real 8-bit RGBA PNG of the given size, filled with one colour.</summary>
    public static byte[] Png(int width, int height)
    {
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
            for (var x = 0; x < width; x++) { row[1 + x * 4] = 200; row[4 + x * 4] = 255; }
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
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc(body));
        s.Write(word);
    }

    private static uint Crc(byte[] data)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            c ^= b;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }

    /// <summary>A 16-bit PCM WAV of silence: <paramref name="seconds"/> long at the given rate and channel count.</summary>
    public static byte[] Wav(double seconds, int sampleRate = 22050, int channels = 1, bool extraChunk = false)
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
            // An odd-sized chunk before the data, padded to even length as RIFF requires.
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
