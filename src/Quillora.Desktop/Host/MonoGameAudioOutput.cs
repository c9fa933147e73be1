using Microsoft.Xna.Framework.Audio;
using Quillora.Platform.Audio;
using Quillora.Platform.Logging;
using Quillora.Platform.Resources;

namespace Quillora.Desktop.Host;

/// <summary>Plays clips through the sound card; with no audio device it stays silent and never throws.</summary>
internal sealed class MonoGameAudioOutput : IAudioOutput, IDisposable
{
    private readonly Dictionary<string, SoundEffect?> effects = [];
    private bool silent;

    public void Play(AudioClip clip, float volume)
    {
        if (silent || clip.FilePath == null) return;
        try
        {
            if (!effects.TryGetValue(clip.Path, out var effect))
            {
                using var stream = File.OpenRead(clip.FilePath);
                effect = SoundEffect.FromStream(stream);
                effects[clip.Path] = effect;
            }
            effect?.Play(Math.Clamp(volume, 0f, 1f), 0f, 0f);
        }
        catch (NoAudioHardwareException)
        {
            silent = true;
            Log.Warning("No audio device: sounds are off for this run.");
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or ArgumentException or UnauthorizedAccessException
            or NotSupportedException or FormatException or IndexOutOfRangeException or OverflowException)
        {
            // A damaged sound is silent from now on; the decoder reports the damage in any of these ways.
            effects[clip.Path] = null;
            Log.Error($"Cannot play sound {clip.Path}: {e.Message}");
        }
    }

    public void Dispose()
    {
        foreach (var e in effects.Values) e?.Dispose();
        effects.Clear();
    }
}
