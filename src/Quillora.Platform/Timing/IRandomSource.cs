namespace Quillora.Platform.Timing;

/// <summary>Uniform random numbers; injectable so tests and replays can seed them.</summary>
public interface IRandomSource
{
    /// <summary>An integer in [minInclusive, maxExclusive); returns min when the range is empty.</summary>
    int Range(int minInclusive, int maxExclusive);

    /// <summary>A float in [minInclusive, maxInclusive], both ends reachable.</summary>
    float Range(float minInclusive, float maxInclusive);
}

public sealed class SeededRandom(int seed) : IRandomSource
{
    private const int FloatSteps = 1 << 24;
    private readonly Random random = new(seed);

    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : random.Next(minInclusive, maxExclusive);

    public float Range(float minInclusive, float maxInclusive)
    {
        if (maxInclusive <= minInclusive) return minInclusive;
        var t = random.Next(FloatSteps + 1) / (float)FloatSteps;
        return minInclusive + (maxInclusive - minInclusive) * t;
    }
}
