using Quillora.Platform.Logging;
using Quillora.Platform.Resources;
using Quillora.Platform.Scenes;

namespace Quillora.Platform.Audio;

/// <summary>A player on an object: plays its clip once through the world's <see cref="IAudioOutput"/>.</summary>
public sealed class AudioSource : Component
{
    private float volume = 1f;

    public AudioClip? Clip { get; set; }

    /// <summary>Volume from 0 to 1; values outside are clamped.</summary>
    public float Volume
    {
        get => volume;
        set => volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>When set, nothing plays.</summary>
    public bool Mute { get; set; }

    /// <summary>Plays <see cref="Clip"/> once; does nothing without a clip or an audio output.</summary>
    public void Play() => PlayOneShot(Clip, 1f);

    /// <summary>Plays <paramref name="clip"/> once at <see cref="Volume"/> times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || Mute) return;
        string? owner = null;
        try
        {
            owner = Name;
            var output = World.Services.TryGet<IAudioOutput>();
            output?.Play(clip, Math.Clamp(volume * (float.IsNaN(volumeScale) ? 0f : volumeScale), 0f, 1f));
        }
        catch (Exception e)
        {
            // Sound is never worth stopping the game for.
            Log.Error($"Playing '{clip.Path}' failed: {e.Message}", owner);
        }
    }
}
