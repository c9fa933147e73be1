using System.Diagnostics;
using System.Globalization;
using Xunit.Abstractions;

namespace Quillora.Game.Tests.Soak;

/// <summary>
/// The whole game under long seeded random walks of player input, one walk per content language.
/// Knobs: QUILLORA_SOAK_SEED replays one reported seed alone; QUILLORA_SOAK_FRAMES sets the frames
/// per walk (longer runs, or a stop at a reported step); QUILLORA_SOAK_WALKS sets how many seeds in
/// a row are walked (a longer soak: QUILLORA_SOAK_WALKS=70 takes about ten times the default).
/// </summary>
public sealed class GameSoakTests(ITestOutputHelper output)
{
    /// <summary>Seven seeds in a row: the seed picks the language, so each language gets a walk.</summary>
    public const int FirstDefaultSeed = 20261223;
    public const int DefaultWalks = 7;
    public const long DefaultFrames = 600_000;

    [Fact]
    public void The_game_survives_long_random_walks_through_every_screen()
    {
        var replay = EnvNumber("QUILLORA_SOAK_SEED");
        var frames = EnvNumber("QUILLORA_SOAK_FRAMES") ?? DefaultFrames;
        var walks = (int)(EnvNumber("QUILLORA_SOAK_WALKS") ?? DefaultWalks);
        var seeds = replay is { } one ? [(int)one] : Enumerable.Range(FirstDefaultSeed, walks).ToArray();
        foreach (var seed in seeds) Walk(seed, frames);
    }

    private void Walk(int seed, long frames)
    {
        using var soak = new GameSoak(seed);
        output.WriteLine($"soak seed {seed}, {frames} frames of 1/60 s, {(soak.FreshInstall ? "a fresh install" : $"language '{soak.Language}'")}");
        var clock = Stopwatch.StartNew();
        try
        {
            soak.Run(frames);
        }
        catch (SoakFailure failure)
        {
            output.WriteLine(failure.Message);
            Assert.Fail(failure.Message);
        }
        clock.Stop();
        soak.Summarise();
        var s = soak.Stats;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {frames} frames in {clock.Elapsed.TotalSeconds:F1} s ({frames / clock.Elapsed.TotalSeconds:F0} frames/s): {s}"));

        // A walk that never reaches a page tests nothing there: a full-length walk must have tapped
        // the buttons of each.
        if (frames >= DefaultFrames) Assert.True(s.ReachedEverything, $"seed {seed}: the walk did not reach every page: {s}");
    }

    private static long? EnvNumber(string name) =>
        long.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : null;
}
