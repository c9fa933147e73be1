/*
 * Walks the chunks of a WAV file held in memory and works out its format and length without
 * decoding samples. The fmt chunk must come before the data chunk, because its byte rate turns the
 * data size into seconds; other chunks are skipped. The walk ends at the first data chunk.
 */
using System.Buffers.Binary;

namespace Quillora.Platform.Resources;

/// <summary>Checks a RIFF/WAVE file: a "fmt " chunk with PCM or float samples, then a "data" chunk inside the file.</summary>
internal static class WavHeader
{
    public readonly record struct Info(int SampleRate, int Channels, int BitsPerSample, double Duration);

    /// <summary>Returns the format and length, or throws <see cref="InvalidDataException"/> naming what is wrong.</summary>
    public static Info Read(ReadOnlySpan<byte> file)
    {
        if (file.Length < 12 || !file[..4].SequenceEqual("RIFF"u8) || !file[8..12].SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a WAV file (no RIFF/WAVE header)");
        int channels = 0, sampleRate = 0, byteRate = 0, bits = 0;
        var haveFormat = false;
        var pos = 12;
        // Fewer than 8 bytes left cannot hold a chunk header, so such a tail is ignored.
        while (pos + 8 <= file.Length)
        {
            var id = file.Slice(pos, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(file[(pos + 4)..]);
            var body = pos + 8;
            // The unsigned comparison refuses sizes above int.MaxValue too, so the later casts of
            // size to int cannot turn negative and move the walk backwards.
            if (size > (uint)(file.Length - body))
                throw new InvalidDataException($"chunk '{System.Text.Encoding.ASCII.GetString(id)}' runs past the end of the file (truncated)");
            if (id.SequenceEqual("fmt "u8))
            {
                // The reads below reach byte 16 of the body; a shorter chunk would give them bytes
                // from beyond it.
                if (size < 16) throw new InvalidDataException("the fmt chunk is too short");
                var format = BinaryPrimitives.ReadUInt16LittleEndian(file[body..]);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(file[(body + 2)..]);
                sampleRate = (int)BinaryPrimitives.ReadUInt32LittleEndian(file[(body + 4)..]);
                byteRate = (int)BinaryPrimitives.ReadUInt32LittleEndian(file[(body + 8)..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(file[(body + 14)..]);
                // 1: integer PCM, 3: IEEE float, 0xFFFE: extensible (PCM or float inside).
                if (format is not (1 or 3 or 0xFFFE))
                    throw new InvalidDataException($"unsupported sample format {format}");
                // Rates above int.MaxValue became negative in the casts, so they fail here as
                // well.
                if (channels == 0 || sampleRate <= 0 || byteRate <= 0 || bits == 0)
                    throw new InvalidDataException("the fmt chunk has a zero channel count, rate or sample size");
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat) throw new InvalidDataException("the data chunk comes before the fmt chunk");
                // For example, 176400 data bytes at 88200 bytes per second last 2.0 seconds.
                return new Info(sampleRate, channels, bits, (double)size / byteRate);
            }
            // Chunks are padded to an even size.
            pos = body + (int)size + (int)(size & 1);
        }
        throw new InvalidDataException(haveFormat ? "no data chunk" : "no fmt chunk");
    }
}
