using System.Text;
using Quillora.Platform.Logging;

namespace Quillora.Platform.Resources;

/// <summary>
/// Loads assets by resource path ("Textures/blueButton" is assets/Textures/blueButton.png) and
/// keeps each one once. Sprites, texts and clips never throw: a missing or damaged file logs an
/// error with the path and yields a placeholder sprite, a null text or a silent clip (the layout
/// reader asks for them strictly and turns a fault into a fault of the file).
/// </summary>
public sealed class ResourceStore
{
    // Its preamble is the UTF-8 byte order mark, which a reader of this encoding drops.
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: true, throwOnInvalidBytes: true);

    private readonly Dictionary<string, Sprite> sprites = [];
    private readonly Dictionary<string, TextAsset?> texts = [];
    private readonly Dictionary<string, string> textFailures = [];
    private readonly Dictionary<string, AudioClip> clips = [];

    public ResourceStore(string assetsRoot)
    {
        AssetsRoot = Path.GetFullPath(assetsRoot);
    }

    /// <summary>Absolute path of the assets folder.</summary>
    public string AssetsRoot { get; }

    /// <summary>
    /// The file a resource path names, with <paramref name="extension"/> appended. Throws an
    /// <see cref="ArgumentException"/> for a path that is empty, absolute or leaves the assets folder.
    /// </summary>
    public string ResolvePath(string resourcePath, string extension = "")
    {
        if (string.IsNullOrWhiteSpace(resourcePath))
            throw new ArgumentException("empty resource path");
        if (Path.IsPathRooted(resourcePath) || resourcePath.Contains('\\') || resourcePath.Contains(':'))
            throw new ArgumentException($"resource path '{resourcePath}' must be relative to the assets folder, with '/' separators");
        foreach (var segment in resourcePath.Split('/'))
            if (segment.Length == 0 || segment == "." || segment == "..")
                throw new ArgumentException($"resource path '{resourcePath}' leaves the assets folder or has an empty segment");
        var full = Path.GetFullPath(Path.Combine(AssetsRoot, resourcePath + extension));
        var rootWithSlash = AssetsRoot.EndsWith(Path.DirectorySeparatorChar) ? AssetsRoot : AssetsRoot + Path.DirectorySeparatorChar;
        if (!full.StartsWith(rootWithSlash, StringComparison.Ordinal))
            throw new ArgumentException($"resource path '{resourcePath}' leaves the assets folder");
        return full;
    }

    /// <summary>The sprite at "PATH.png"; a placeholder (logged) when the file is missing or damaged.</summary>
    public Sprite LoadSprite(string path)
    {
        if (sprites.TryGetValue(path, out var cached)) return cached;
        Sprite sprite;
        try { sprite = ReadSprite(path); }
        catch (Exception e) when (e is IOException or ArgumentException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Error($"Sprite '{path}' could not be loaded: {e.Message}; drawing a placeholder.");
            sprite = Sprite.Placeholder(path);
        }
        sprites[path] = sprite;
        return sprite;
    }

    /// <summary>The text at "PATH" exactly, else "PATH.txt"; null (logged) when missing or not UTF-8.</summary>
    public TextAsset? LoadText(string path) => LoadText(path, out _);

    /// <summary>As <see cref="LoadText(string)"/>, with the reason a text could not be loaded (null when it was).</summary>
    public TextAsset? LoadText(string path, out string? failure)
    {
        if (texts.TryGetValue(path, out var cached))
        {
            failure = cached == null ? textFailures.GetValueOrDefault(path, "could not be loaded") : null;
            return cached;
        }
        TextAsset? text;
        failure = null;
        try { text = ReadText(path); }
        catch (Exception e) when (e is IOException or ArgumentException or UnauthorizedAccessException or DecoderFallbackException)
        {
            failure = e is DecoderFallbackException ? "not UTF-8 text" : e.Message;
            Log.Error($"Text '{path}' could not be loaded: {e.Message}");
            textFailures[path] = failure;
            text = null;
        }
        texts[path] = text;
        return text;
    }

    /// <summary>The sound at "PATH.wav"; a silent clip (logged) when the file is missing or damaged.</summary>
    public AudioClip LoadClip(string path)
    {
        if (clips.TryGetValue(path, out var cached)) return cached;
        AudioClip clip;
        try { clip = ReadClip(path); }
        catch (Exception e) when (e is IOException or ArgumentException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Error($"Sound '{path}' could not be loaded: {e.Message}; it will be silent.");
            clip = AudioClip.Silent(path);
        }
        clips[path] = clip;
        return clip;
    }

    /// <summary>Sprite for a layout field: any fault is an exception, nothing is logged.</summary>
    internal Sprite LoadSpriteStrict(string path)
    {
        if (sprites.TryGetValue(path, out var cached) && !cached.IsPlaceholder) return cached;
        var sprite = ReadSprite(path);
        sprites[path] = sprite;
        return sprite;
    }

    internal TextAsset LoadTextStrict(string path)
    {
        if (texts.TryGetValue(path, out var cached) && cached != null) return cached;
        var text = ReadText(path);
        texts[path] = text;
        return text;
    }

    internal AudioClip LoadClipStrict(string path)
    {
        if (clips.TryGetValue(path, out var cached) && !cached.IsSilent) return cached;
        var clip = ReadClip(path);
        clips[path] = clip;
        return clip;
    }

    private Sprite ReadSprite(string path)
    {
        var file = ResolvePath(path, ".png");
        var (width, height) = PngHeader.Read(ReadExisting(file));
        return new Sprite(path, width, height) { FilePath = file };
    }

    private TextAsset ReadText(string path)
    {
        var exact = ResolvePath(path);
        var file = File.Exists(exact) ? exact : ResolvePath(path, ".txt");
        if (!File.Exists(file)) throw new FileNotFoundException("file not found");
        // Decoded a buffer at a time as it is read, which is faster for a large file than reading all
        // its bytes and decoding them at once.
        using var reader = new StreamReader(file, StrictUtf8, detectEncodingFromByteOrderMarks: false);
        return new TextAsset(path, reader.ReadToEnd());
    }

    private AudioClip ReadClip(string path)
    {
        var file = ResolvePath(path, ".wav");
        var info = WavHeader.Read(ReadExisting(file));
        return new AudioClip(path, file, info.Duration, info.SampleRate, info.Channels, info.BitsPerSample);
    }

    private static byte[] ReadExisting(string file)
    {
        if (!File.Exists(file)) throw new FileNotFoundException("file not found");
        return File.ReadAllBytes(file);
    }
}
