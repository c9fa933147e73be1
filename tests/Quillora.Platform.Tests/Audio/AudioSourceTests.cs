/*
 * Checks what an AudioSource hands to the IAudioOutput registered in its world's services: which
 * clip, at what volume, and what happens when there is no output or it throws. Each test builds
 * its own world through Player, so no output carries over.
 */
using Quillora.Platform.Audio;
using Quillora.Platform.Logging;
using Quillora.Platform.Resources;
using Quillora.Platform.Scenes;

namespace Quillora.Platform.Tests.Audio;

public sealed class AudioSourceTests
{
    /// <summary>
    /// The tests compare only the clip's name and volume, so the path needs no real file.
    /// </summary>
    private static readonly AudioClip Click = new("Sounds/click", "/nowhere/click.wav", 0.1);

    private sealed class ThrowingOutput : IAudioOutput
    {
        public void Play(AudioClip clip, float volume) => throw new InvalidOperationException("device vanished");
    }

    private static (World World, AudioSource Source) Player()
    {
        var world = new World();
        var source = new GameObject("Player", world).AddComponent<AudioSource>();
        return (world, source);
    }

    /// <summary>
    /// NaN needs its own row: it passes through Math.Clamp unchanged, so clamping alone would not
    /// give 0.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(-1f, 0f)]
    [InlineData(2f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void A_clip_plays_once_at_the_clamped_volume(float volume, float played)
    {
        var (world, source) = Player();
        var output = new RecordingAudioOutput();
        world.Services.Set<IAudioOutput>(output);
        source.Clip = Click;
        source.Volume = volume;

        source.Play();

        Assert.Equal([("Sounds/click", played)], output.Played);
    }

    [Fact]
    public void One_shots_scale_the_volume_and_mute_or_no_clip_plays_nothing()
    {
        var (world, source) = Player();
        var output = new RecordingAudioOutput();
        world.Services.Set<IAudioOutput>(output);
        source.Volume = 0.5f;

        source.Play();
        source.PlayOneShot(Click, 0.5f);
        source.Mute = true;
        source.PlayOneShot(Click);

        // One entry proves both silences: the first Play had no clip and the last shot was muted.
        // The volume is 0.5 × 0.5 = 0.25.
        Assert.Equal([("Sounds/click", 0.25f)], output.Played);
    }

    [Fact]
    public void Without_an_output_or_with_a_failing_one_playing_never_throws()
    {
        var (world, source) = Player();
        source.Clip = Click;
        source.Play();

        world.Services.Set<IAudioOutput>(new ThrowingOutput());
        // Capture starts after the Play without an output, so the single error below belongs to
        // the throwing one.
        using var log = Log.Capture();
        source.Play();

        var error = Assert.Single(log.At(LogLevel.Error));
        Assert.Contains("Sounds/click", error.Message);
        Assert.Equal("Player", error.ObjectName);
    }
}
