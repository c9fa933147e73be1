using Quillora.Platform.Audio;
using Quillora.Platform.Resources;

namespace Quillora.Testing.Services;

/// <summary>Remembers what was played, for tests.</summary>
public sealed class RecordingAudioOutput : IAudioOutput
{
    private readonly List<(string Path, float Volume)> played = [];

    /// <summary>Each play as (clip resource path, volume), oldest first.</summary>
    public IReadOnlyList<(string Path, float Volume)> Played => played;

    public void Play(AudioClip clip, float volume) => played.Add((clip.Path, volume));

    public void Clear() => played.Clear();
}
