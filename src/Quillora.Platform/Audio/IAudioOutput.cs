using Quillora.Platform.Resources;

namespace Quillora.Platform.Audio;

/// <summary>Plays a clip once at a volume from 0 to 1. Implementations never throw (no device: silence).</summary>
public interface IAudioOutput
{
    void Play(AudioClip clip, float volume);
}

/// <summary>Plays nothing: for machines without sound and for headless runs.</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    public void Play(AudioClip clip, float volume) { }
}
