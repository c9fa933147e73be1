/*
 * Checks how the resource store turns asset paths into sprites, texts and clips, and what it hands
 * back when a file is missing, damaged or outside the assets folder. Each test writes files into
 * its own temporary folder and loads them through assets.Store by a path that normally has no
 * extension. Failed loads do not throw: a sprite becomes a placeholder, a text null and a clip
 * silent, with one error logged. Tests of such failures therefore start a log capture before
 * loading.
 */
using System.Text;
using Quillora.Platform.Logging;
using Quillora.Platform.Resources;
using ResourcesFacade = Quillora.Platform.Resources.Resources;

namespace Quillora.Platform.Tests.Resources;

public sealed class ResourceStoreTests : IDisposable
{
    private readonly AssetFolder assets = new();

    public void Dispose() => assets.Dispose();

    [Fact]
    public void Sprite_size_comes_from_the_png_header_and_each_path_loads_once()
    {
        var file = assets.Write("Textures/blueButton.png", MediaFiles.Png(37, 12));

        var sprite = assets.Store.LoadSprite("Textures/blueButton");

        Assert.Equal((37, 12, false), (sprite.Width, sprite.Height, sprite.IsPlaceholder));
        Assert.Equal("Textures/blueButton", sprite.Path);
        Assert.Equal(Path.GetFullPath(file), sprite.FilePath);
        Assert.Same(sprite, assets.Store.LoadSprite("Textures/blueButton"));
    }

    /// <summary>
    /// The missing case never uses its bytes, as the test skips writing the file. In a PNG the
    /// width fills bytes 16 to 19, so the flipped bit in byte 18 turns 8 into 1032 and the header's
    /// CRC no longer matches. The signature and header chunk take 33 bytes, so a cut at 40 ends
    /// inside the next chunk.
    /// </summary>
    public static TheoryData<string, Func<byte[]>> DamagedPngs() => new()
    {
        { "missing", () => [] },
        { "empty", () => [] },
        { "not a png", () => Encoding.ASCII.GetBytes("GIF89a this is not a png at all, just some bytes") },
        { "flipped bit in IHDR", () => { var b = MediaFiles.Png(8, 8); b[18] ^= 0x04; return b; } },
        { "truncated", () => MediaFiles.Png(8, 8)[..40] },
        // The CRC is right, so only the size check can reject it.
        { "zero width", () => MediaFiles.Png(0, 4) },
    };

    [Theory]
    [MemberData(nameof(DamagedPngs))]
    public void A_missing_or_damaged_sprite_logs_its_path_and_yields_a_placeholder(string fault, Func<byte[]> content)
    {
        if (fault != "missing") assets.Write("Textures/bad.png", content());
        using var log = Log.Capture();

        var sprite = assets.Store.LoadSprite("Textures/bad");

        Assert.True(sprite.IsPlaceholder);
        Assert.Null(sprite.FilePath);
        // A placeholder still has a usable size, so code that lays out or divides by the sprite's
        // size keeps working.
        Assert.True(sprite.Width > 0 && sprite.Height > 0);
        var error = Assert.Single(log.At(LogLevel.Error));
        Assert.Contains("Textures/bad", error.Message);
        // Logged once: the placeholder is cached like a good sprite.
        assets.Store.LoadSprite("Textures/bad");
        Assert.Single(log.At(LogLevel.Error));
    }

    [Fact]
    public void Text_uses_the_exact_name_first_then_txt_and_drops_a_byte_order_mark()
    {
        // Both files exist, so the result shows which one wins, not merely that either name can be
        // found.
        assets.Write("Contents/Words-en", "exact");
        assets.Write("Contents/Words-en.txt", "with extension");
        // The first three bytes are the UTF-8 byte order mark; left in, it would appear as an
        // extra character before the S.
        assets.Write("Contents/Words-de.txt", [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("Straße")]);

        Assert.Equal("exact", assets.Store.LoadText("Contents/Words-en")!.Text);
        var german = assets.Store.LoadText("Contents/Words-de")!;
        Assert.Equal(("Contents/Words-de", "Straße"), (german.Path, german.Text));
    }

    [Fact]
    public void Missing_or_non_utf8_text_logs_its_path_and_yields_null()
    {
        // This is Latin-1 text. In UTF-8 the byte 0xDF opens a two-byte letter, but 0x65 cannot
        // continue it, so strict decoding fails instead of putting in a replacement character.
        assets.Write("Contents/latin1.txt", [0x53, 0x74, 0x72, 0x61, 0xDF, 0x65]);
        using var log = Log.Capture();

        Assert.Null(assets.Store.LoadText("Contents/none"));
        Assert.Null(assets.Store.LoadText("Contents/latin1"));

        var errors = log.At(LogLevel.Error);
        Assert.Equal(2, errors.Count);
        Assert.Contains("Contents/none", errors[0].Message);
        Assert.Contains("Contents/latin1", errors[1].Message);
    }

    /// <summary>Letters of two, three and four bytes after one of one byte, so read buffers of any even size end inside a letter.</summary>
    private static readonly byte[] Letters = Encoding.UTF8.GetBytes("a" + string.Concat(Enumerable.Repeat("é€😀", 3000)));

    /// <summary>
    /// The text is 1 + 3000 × 9 = 27001 bytes. Dropping the last byte leaves the final four-byte
    /// letter incomplete, and 0xFF is not valid anywhere in UTF-8. A null expected text means the
    /// load must fail.
    /// </summary>
    public static TheoryData<string, Func<byte[]>, string?> LongTexts() => new()
    {
        { "letters across read buffers", () => Letters, Encoding.UTF8.GetString(Letters) },
        { "cut inside the last letter", () => Letters[..^1], null },
        { "a bad byte far in", () => [.. Letters[..9000], 0xFF, .. Letters[9000..]], null },
    };

    /// <summary>A text is decoded a buffer at a time as it is read: a letter split between two buffers stays whole, and a cut or bad one anywhere fails the file.</summary>
    [Theory]
    [MemberData(nameof(LongTexts))]
    public void A_long_text_decodes_whole_or_not_at_all(string fault, Func<byte[]> bytes, string? text)
    {
        assets.Write("Contents/long.txt", bytes());
        using var log = Log.Capture();

        var loaded = assets.Store.LoadText("Contents/long");

        // Compared by hand so that a failure prints the case and a length instead of thousands of
        // characters.
        Assert.True(text == loaded?.Text, $"{fault}: {(loaded == null ? "not loaded" : $"{loaded.Text.Length} characters loaded")}");
        Assert.Equal(text == null ? 1 : 0, log.At(LogLevel.Error).Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Clip_duration_comes_from_the_wav_header(bool extraChunk)
    {
        // At 8000 samples a second, 2 channels and 2 bytes a sample, a second takes 32000 bytes,
        // so a quarter of a second is 8000 bytes of data. Both runs must give the same figures,
        // whether or not the file has an extra chunk.
        assets.Write("Sounds/click.wav", MediaFiles.Wav(0.25, sampleRate: 8000, channels: 2, extraChunk));

        var clip = assets.Store.LoadClip("Sounds/click");

        Assert.False(clip.IsSilent);
        Assert.Equal(0.25, clip.Duration, 6);
        Assert.Equal((8000, 2, 16), (clip.SampleRate, clip.Channels, clip.BitsPerSample));
        Assert.Same(clip, assets.Store.LoadClip("Sounds/click"));
    }

    /// <summary>
    /// The cut at 100 bytes keeps the 44-byte header but loses most of the samples it announces,
    /// and the cut at 36 stops just before the data chunk. Bytes 28 to 31 hold the byte rate, by
    /// which the data length is divided to get the duration, so zero must be rejected first.
    /// </summary>
    public static TheoryData<string, Func<byte[]>> DamagedWavs() => new()
    {
        { "missing", () => [] },
        { "not riff", () => Encoding.ASCII.GetBytes("OggS and then some more bytes here") },
        { "truncated data", () => MediaFiles.Wav(0.1)[..100] },
        { "no data chunk", () => MediaFiles.Wav(0.1)[..36] },
        { "zero byte rate", () => { var b = MediaFiles.Wav(0.1); Array.Clear(b, 28, 4); return b; } },
    };

    [Theory]
    [MemberData(nameof(DamagedWavs))]
    public void A_missing_or_damaged_clip_logs_its_path_and_is_silent(string fault, Func<byte[]> content)
    {
        if (fault != "missing") assets.Write("Sounds/bad.wav", content());
        using var log = Log.Capture();

        var clip = assets.Store.LoadClip("Sounds/bad");

        Assert.True(clip.IsSilent);
        Assert.Equal(("Sounds/bad", 0.0), (clip.Path, clip.Duration));
        Assert.Contains("Sounds/bad", Assert.Single(log.At(LogLevel.Error)).Message);
    }

    /// <summary>
    /// Not all of these climb out of the folder: a doubled slash, a dot segment, a backslash and an
    /// empty path are refused as well. Textures/../../outside shows that the check has to cover the
    /// whole path, not just its start.
    /// </summary>
    [Theory]
    [InlineData("../outside")]
    [InlineData("Textures/../../outside")]
    [InlineData("/etc/hostname")]
    [InlineData("Textures//double")]
    [InlineData("Textures/./here")]
    [InlineData("C:/Windows/win")]
    [InlineData("Textures\\back")]
    [InlineData("")]
    public void Paths_that_leave_the_assets_folder_are_refused(string path)
    {
        // A real file just outside the root: it must not be reachable.
        File.WriteAllBytes(Path.Combine(assets.Root, "..", "outside.png"), MediaFiles.Png(2, 2));
        // ResolvePath throws for a bad path, whereas the load methods below turn the same refusal
        // into their usual fallback and one logged error each.
        Assert.Throws<ArgumentException>(() => assets.Store.ResolvePath(path, ".png"));

        using var log = Log.Capture();
        Assert.True(assets.Store.LoadSprite(path).IsPlaceholder);
        Assert.Null(assets.Store.LoadText(path));
        Assert.True(assets.Store.LoadClip(path).IsSilent);
        Assert.Equal(3, log.At(LogLevel.Error).Count);
    }

    [Fact]
    public void The_static_facade_uses_the_store_of_the_current_world()
    {
        assets.Write("Textures/a.png", MediaFiles.Png(3, 5));
        assets.Write("Contents/t.txt", "hello");
        assets.Write("Sounds/s.wav", MediaFiles.Wav(0.5));
        assets.Write("Prefabs/Cell.json", """{ "objects": [ { "name": "Cell" } ] }""");
        // The returned world is not needed: making it current is what lets the static calls below
        // find this folder's store and layouts.
        assets.NewWorld();

        // The same instance, not just an equal one, shows that the facade shares the store's
        // cache.
        Assert.Same(assets.Store.LoadSprite("Textures/a"), ResourcesFacade.LoadSprite("Textures/a"));
        Assert.Equal("hello", ResourcesFacade.LoadText("Contents/t")!.Text);
        Assert.Equal(0.5, ResourcesFacade.LoadClip("Sounds/s").Duration, 6);
        Assert.Equal("Cell", Quillora.Platform.Layouts.LayoutLibrary.Current.LoadTemplate("Prefabs/Cell").Name);
    }
}
