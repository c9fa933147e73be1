namespace Quillora.AssetGen.Sounds;

/// <summary>A few building blocks for short interface sounds: enveloped tones, noise, a low-pass and fades.</summary>
public sealed class Synth(double seconds)
{
    public const int Rate = WavWriter.SampleRate;
    private const double ReleaseSeconds = 0.015;

    public float[] Samples { get; } = new float[(int)Math.Round(seconds * Rate)];

    /// <summary>
    /// Adds a tone that glides exponentially from one pitch to another, with the given harmonic
    /// amplitudes (index 0 is the fundamental), a linear attack, an exponential decay and a short
    /// cosine release at its end, so a tone cut off while still ringing does not click.
    /// </summary>
    public Synth Tone(double start, double length, double fromHz, double toHz, double amplitude,
        double attack, double decay, params double[] harmonics)
    {
        if (harmonics.Length == 0)
        {
            harmonics = [1.0];
        }

        var first = (int)Math.Round(start * Rate);
        var count = Math.Min((int)Math.Round(length * Rate), Samples.Length - first);
        var release = Math.Min(count, (int)Math.Round(ReleaseSeconds * Rate));
        var phase = 0.0;
        for (var i = 0; i < count; i++)
        {
            var t = i / (double)Rate;
            var hz = fromHz * Math.Pow(toHz / fromHz, t / length);
            phase += 2 * Math.PI * hz / Rate;
            var env = Math.Min(1.0, t / attack) * Math.Exp(-t / decay);
            var left = count - i;
            if (left < release)
            {
                env *= 0.5 - (0.5 * Math.Cos(Math.PI * left / release));
            }

            var value = 0.0;
            for (var h = 0; h < harmonics.Length; h++)
            {
                value += harmonics[h] * Math.Sin((h + 1) * phase);
            }

            Samples[first + i] += (float)(amplitude * env * value);
        }

        return this;
    }

    /// <summary>Adds a burst of seeded white noise with an exponential decay.</summary>
    public Synth Noise(double start, double length, double amplitude, double decay, uint seed)
    {
        var rng = new Rng(seed);
        var first = (int)Math.Round(start * Rate);
        var count = Math.Min((int)Math.Round(length * Rate), Samples.Length - first);
        for (var i = 0; i < count; i++)
        {
            var t = i / (double)Rate;
            Samples[first + i] += (float)(amplitude * Math.Exp(-t / decay) * ((rng.Unit() * 2) - 1));
        }

        return this;
    }

    /// <summary>A one-pole low-pass over the whole buffer, to round off harsh partials.</summary>
    public Synth LowPass(double cutoffHz)
    {
        var a = 1 - Math.Exp(-2 * Math.PI * cutoffHz / Rate);
        var y = 0.0;
        for (var i = 0; i < Samples.Length; i++)
        {
            y += a * (Samples[i] - y);
            Samples[i] = (float)y;
        }

        return this;
    }

    /// <summary>Raised-cosine fades at both ends so the clip starts and stops without a click.</summary>
    public Synth Fade(double fadeIn, double fadeOut)
    {
        var inCount = (int)Math.Round(fadeIn * Rate);
        var outCount = (int)Math.Round(fadeOut * Rate);
        for (var i = 0; i < inCount && i < Samples.Length; i++)
        {
            Samples[i] *= (float)(0.5 - (0.5 * Math.Cos(Math.PI * i / inCount)));
        }

        for (var i = 0; i < outCount && i < Samples.Length; i++)
        {
            Samples[Samples.Length - 1 - i] *= (float)(0.5 - (0.5 * Math.Cos(Math.PI * i / outCount)));
        }

        return this;
    }

    /// <summary>Scales the clip so its loudness (see <see cref="Loudness"/>) equals the target.</summary>
    public Synth Normalise(double targetRms)
    {
        var gain = (float)(targetRms / Loudness.SoundingRms(Samples));
        for (var i = 0; i < Samples.Length; i++)
        {
            Samples[i] *= gain;
        }

        return this;
    }
}
