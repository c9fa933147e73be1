using System.Globalization;

namespace Quillora.Fuzz.Tests.Support;

/// <summary>
/// How long a fuzz runs. The default is a few seconds per test; QUILLORA_FUZZ_SCALE multiplies the
/// cases for a longer run (e.g. 100 for a night). A failure prints its input and CsCheck's seed, which
/// replays it with the seed argument of Sample.
/// </summary>
internal static class FuzzRun
{
    public const string ScaleVariable = "QUILLORA_FUZZ_SCALE";

    private static readonly long Scale =
        long.TryParse(Environment.GetEnvironmentVariable(ScaleVariable), NumberStyles.Integer, CultureInfo.InvariantCulture, out var s) && s > 0 ? s : 1;

    /// <summary>The cases to run: <paramref name="defaultCases"/> times the scale.</summary>
    public static long Iterations(long defaultCases) => defaultCases * Scale;
}
