/*
 * Converts float samples to a complete WAV image in memory and saves it: Write calls Encode, then
 * stores the returned array whole, replacing a file already there.
 */
using System.Buffers.Binary;

namespace Quillora.AssetGen.Sounds;

/// <summary>Writes mono 16-bit PCM WAV files: a 44-byte RIFF header followed by the samples.</summary>
public static class WavWriter
{
    public const int SampleRate = 44100;

    public static byte[] Encode(ReadOnlySpan<float> samples)
    {
        const int channels = 1;
        const int bytesPerSample = 2;
        var dataBytes = samples.Length * bytesPerSample;
        var bytes = new byte[44 + dataBytes];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out its own tag and size field, so 44 - 8 = 36 header bytes count.
        // 100 samples give 200 data bytes, 236 here and a 244-byte array.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], SampleRate * channels * bytesPerSample);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], channels * bytesPerSample);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        for (var i = 0; i < samples.Length; i++)
        {
            // Full scale 1 becomes 32767 and -1 becomes -32767. Clamping comes before the cast, so
            // a sample of 1.5 stays at 32767 instead of overflowing the short.
            var value = (short)Math.Clamp(MathF.Round(samples[i] * short.MaxValue), short.MinValue, short.MaxValue);
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + (i * 2))..], value);
        }

        return bytes;
    }

    public static void Write(string file, ReadOnlySpan<float> samples)
    {
        // WriteAllBytes does not create missing folders.
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, Encode(samples));
    }
}
