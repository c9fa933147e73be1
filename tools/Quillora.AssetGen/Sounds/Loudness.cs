namespace Quillora.AssetGen.Sounds;

/// <summary>
/// Loudness of a short clip: the RMS over its sounding part, that is over the 10 ms frames whose
/// own RMS is within 20 dB of the loudest frame, so silence and decay tails do not dilute it.
/// </summary>
public static class Loudness
{
    public const int FrameSamples = WavWriter.SampleRate / 100;

    public static double SoundingRms(ReadOnlySpan<float> samples)
    {
        var frames = (samples.Length + FrameSamples - 1) / FrameSamples;
        var energy = new double[frames];
        for (var f = 0; f < frames; f++)
        {
            var slice = samples.Slice(f * FrameSamples, Math.Min(FrameSamples, samples.Length - (f * FrameSamples)));
            var sum = 0.0;
            foreach (var s in slice)
            {
                sum += s * (double)s;
            }

            energy[f] = sum / slice.Length;
        }

        var loudest = energy.Length == 0 ? 0 : energy.Max();
        if (loudest <= 0)
        {
            throw new InvalidOperationException("clip is silent");
        }

        var sounding = energy.Where(e => e >= loudest * 0.01).ToArray();
        return Math.Sqrt(sounding.Average());
    }

    public static float Peak(ReadOnlySpan<float> samples)
    {
        var peak = 0f;
        foreach (var s in samples)
        {
            peak = Math.Max(peak, Math.Abs(s));
        }

        return peak;
    }
}
