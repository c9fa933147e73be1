/*
 * Checks the three sound clips under the assets folder, decoding each WAV file from its raw bytes.
 * Read walks the chunks and returns 16-bit samples, failing the running test when the header or
 * format is wrong, so both tests also check the format. One test bounds each clip's length, peak
 * and ends; the other compares loudness across the clips through SoundingRmsDb.
 */
using System.Buffers.Binary;
using System.Text;

namespace Quillora.Tools.Tests;

public sealed class ClipTests
{
    private static readonly string[] Names = ["click", "correct", "wrong"];

    public static TheoryData<string> Clips() => new(Names);

    [Theory]
    [MemberData(nameof(Clips))]
    public void Clip_is_short_unclipped_mono_pcm_with_quiet_ends(string name)
    {
        var samples = Read(name);
        // At 44100 Hz, 441 samples last 10 ms; the upper bound keeps the clip shorter than 0.6 s.
        Assert.InRange(samples.Length, 441, (int)(0.6 * 44100) - 1);

        // Widening to int matters: Math.Abs on the short -32768 throws, as +32768 does not fit in
        // a short.
        var peak = samples.Max(s => Math.Abs((int)s)) / 32768.0;
        Assert.InRange(peak, 0.1, 0.9);

        // Fades at both ends: the first and last quarter millisecond stay within 1 % of full scale.
        const int quarterMs = 11;
        Assert.All(samples.Take(quarterMs), s => Assert.InRange(Math.Abs((int)s), 0, 328));
        Assert.All(samples.TakeLast(quarterMs), s => Assert.InRange(Math.Abs((int)s), 0, 328));
    }

    [Fact]
    public void Clips_are_equally_loud()
    {
        var levels = Names.ToDictionary(n => n, n => SoundingRmsDb(Read(n)));
        var spread = levels.Values.Max() - levels.Values.Min();
        Assert.True(spread < 1.0, "loudness differs by " + spread.ToString("F2", System.Globalization.CultureInfo.InvariantCulture) + " dB: " + string.Join(", ", levels.Select(p => $"{p.Key} {p.Value:F1} dB")));
    }

    /// <summary>RMS in dB over the 10 ms frames within 20 dB of the loudest, so tails and gaps do not count.</summary>
    private static double SoundingRmsDb(short[] samples)
    {
        // Each entry is a mean square, not a root; a shorter last chunk is averaged over its own
        // length.
        var frames = samples.Chunk(441).Select(f => f.Average(s => (double)s * s)).ToArray();
        var loudest = frames.Max();
        // These are power values, so 20 dB below the loudest is a factor of 100.
        var sounding = frames.Where(e => e >= loudest / 100).Average();
        return 10 * Math.Log10(sounding / (32768.0 * 32768.0));
    }

    /// <summary>Reads a WAV file, insisting on RIFF/WAVE, PCM, one channel, 44100 Hz and 16 bits.</summary>
    private static short[] Read(string name)
    {
        var bytes = File.ReadAllBytes(Path.Combine(Repo.Assets, "Sounds", name + ".wav"));
        Assert.Equal("RIFF", Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal(bytes.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4)));
        Assert.Equal("WAVE", Encoding.ASCII.GetString(bytes, 8, 4));

        short[]? samples = null;
        var sawFormat = false;
        for (var at = 12; at + 8 <= bytes.Length;)
        {
            var id = Encoding.ASCII.GetString(bytes, at, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(at + 4));
            // A size that runs past the end of the file throws here.
            var body = bytes.AsSpan(at + 8, size);
            if (id == "fmt ")
            {
                Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(body));
                Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(body[2..]));
                Assert.Equal(44100, BinaryPrimitives.ReadInt32LittleEndian(body[4..]));
                // Bytes per second: 44100 frames of 2 bytes each, 88200.
                Assert.Equal(44100 * 2, BinaryPrimitives.ReadInt32LittleEndian(body[8..]));
                Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(body[12..]));
                Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(body[14..]));
                sawFormat = true;
            }
            else if (id == "data")
            {
                Assert.True(sawFormat, "data chunk before fmt chunk");
                samples = new short[size / 2];
                for (var i = 0; i < samples.Length; i++)
                {
                    samples[i] = BinaryPrimitives.ReadInt16LittleEndian(body[(i * 2)..]);
                }
            }

            // Chunks are padded to even length: a 5-byte body advances 8 + 5 + 1 = 14 bytes.
            at += 8 + size + (size & 1);
        }

        return samples ?? throw new InvalidDataException(name + ".wav has no data chunk");
    }
}
