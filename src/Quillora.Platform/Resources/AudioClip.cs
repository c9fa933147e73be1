namespace Quillora.Platform.Resources;

/// <summary>
/// A sound loaded by resource path. The header of the WAV file has been checked; a silent clip
/// (no file) stands in for a missing or damaged one.
/// </summary>
public sealed class AudioClip
{
    public AudioClip(string path, string? filePath, double duration, int sampleRate = 0, int channels = 0, int bitsPerSample = 0)
    {
        Path = path;
        FilePath = filePath;
        Duration = duration;
        SampleRate = sampleRate;
        Channels = channels;
        BitsPerSample = bitsPerSample;
    }

    /// <summary>Resource path, e.g. "Sounds/click".</summary>
    public string Path { get; }

    /// <summary>Absolute path of the WAV file; null for a silent clip.</summary>
    public string? FilePath { get; }

    /// <summary>Length in seconds.</summary>
    public double Duration { get; }

    public int SampleRate { get; }
    public int Channels { get; }
    public int BitsPerSample { get; }

    public bool IsSilent => FilePath == null;

    public static AudioClip Silent(string path) => new(path, null, 0);

    public override string ToString() => IsSilent ? $"{Path} (silent)" : Path;
}
