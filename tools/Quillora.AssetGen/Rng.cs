namespace Quillora.AssetGen;

/// <summary>A tiny seeded generator (xorshift) so scattered patterns come out the same on every run and runtime.</summary>
public sealed class Rng(uint seed)
{
    private uint state = seed == 0 ? 0x9E3779B9u : seed;

    public uint Next()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return state;
    }

    /// <summary>A float in [0, 1).</summary>
    public float Unit() => (Next() >> 8) / 16777216f;

    public float Range(float min, float max) => min + ((max - min) * Unit());
}
