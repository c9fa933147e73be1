namespace Quillora.AssetGen.Sounds;

/// <summary>The game's three interface sounds, all brought to one loudness.</summary>
public static class Clips
{
    /// <summary>Loudness every clip is normalised to, well under full scale.</summary>
    public const double TargetRms = 0.16;

    /// <summary>Highest sample allowed after normalising; leaves headroom for playback.</summary>
    public const float PeakLimit = 0.9f;

    public static IEnumerable<(string Path, float[] Samples)> All()
    {
        yield return ("Sounds/click", Checked(Click()));
        yield return ("Sounds/correct", Checked(Correct()));
        yield return ("Sounds/wrong", Checked(Wrong()));
    }

    /// <summary>A soft wooden tick: a quick downward chirp with a whisper of noise.</summary>
    public static Synth Click() => new Synth(0.07)
        .Tone(0, 0.07, 1500, 1000, 1.0, 0.0008, 0.009, 1.0, 0.0, 0.25)
        .Noise(0, 0.02, 0.25, 0.003, seed: 11)
        .LowPass(5000)
        .Fade(0.002, 0.01)
        .Normalise(TargetRms);

    /// <summary>A bright major arpeggio (C6 E6 G6 C7) of bell-like notes, each starting as the last rings.</summary>
    public static Synth Correct()
    {
        double[] notes = [1046.50, 1318.51, 1567.98, 2093.00];
        var synth = new Synth(0.56);
        for (var i = 0; i < notes.Length; i++)
        {
            var last = i == notes.Length - 1;
            synth.Tone(i * 0.075, last ? 0.335 : 0.26, notes[i], notes[i], last ? 1.0 : 0.8, 0.004, last ? 0.12 : 0.08, 1.0, 0.28, 0.08);
        }

        return synth.LowPass(9000).Fade(0.002, 0.04).Normalise(TargetRms);
    }

    /// <summary>A low, short buzz: two detuned falling hums over a soft thud, low-passed to keep it round.</summary>
    public static Synth Wrong() => new Synth(0.34)
        .Tone(0, 0.34, 155, 92, 0.6, 0.006, 0.13, 1.0, 0.0, 0.33, 0.0, 0.2, 0.0, 0.14)
        .Tone(0, 0.34, 162, 96, 0.5, 0.006, 0.13, 1.0, 0.0, 0.33, 0.0, 0.2, 0.0, 0.14)
        .Tone(0, 0.2, 80, 45, 0.9, 0.003, 0.05)
        .LowPass(1400)
        .Fade(0.003, 0.05)
        .Normalise(TargetRms);

    private static float[] Checked(Synth synth)
    {
        var peak = Loudness.Peak(synth.Samples);
        if (peak >= PeakLimit)
        {
            throw new InvalidOperationException($"clip peaks at {peak:F3}, over the {PeakLimit} limit; lower the target loudness");
        }

        return synth.Samples;
    }
}
