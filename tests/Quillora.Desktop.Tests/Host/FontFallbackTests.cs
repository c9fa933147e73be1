using Quillora.Desktop.Host;
using Quillora.Platform.Logging;
using Quillora.Testing;

namespace Quillora.Desktop.Tests.Host;

/// <summary>A font file that is missing or damaged gives way to a system font, or to no text at all, never to a stopped game.</summary>
public sealed class FontFallbackTests : IDisposable
{
    private static readonly string Shipped = Path.Combine(Repo.Root, "assets", "Fonts", "Game.ttf");

    private readonly TempFolder fonts = new("quillora-fonts-");

    public void Dispose() => fonts.Dispose();

    public static TheoryData<string, byte[]?> Damages()
    {
        var font = File.ReadAllBytes(Shipped);
        var garbage = new byte[4096];
        new Random(5).NextBytes(garbage);
        var flipped = font.ToArray();
        flipped[flipped.Length / 2] ^= 0x5A;
        return new()
        {
            { "missing", null },
            { "truncated", font[..200] },
            { "garbage", garbage },
            { "empty", [] },
            // Damage inside the glyphs that the library, reading them with raw pointers, could not survive.
            { "one byte changed", flipped },
        };
    }

    [Theory, MemberData(nameof(Damages))]
    public void A_bad_game_font_is_replaced_by_a_system_font(string damage, byte[]? bytes)
    {
        if (bytes != null) fonts.Write("Game.ttf", bytes);
        using var log = Log.Capture();

        using var library = new FontLibrary(fonts.Path, _ => ["/no/such/font.ttf", Shipped]);

        Assert.True(library.HasFont, damage);
        Assert.True(library.Get(30, isBold: false).MeasureString("Quillora İĞŞ").X > 0);
        Assert.Contains(log.At(LogLevel.Error), e => e.Message.Contains(fonts["Game.ttf"], StringComparison.Ordinal)
            && e.Message.EndsWith($"using the system font {Shipped}.", StringComparison.Ordinal));
    }

    [Fact]
    public void With_no_font_anywhere_the_game_runs_without_text()
    {
        using var log = Log.Capture();

        using var library = new FontLibrary(fonts.Path, _ => []);

        Assert.False(library.HasFont);
        Assert.Contains(log.At(LogLevel.Error), e => e.Message.Contains("no system font could stand in", StringComparison.Ordinal));
    }
}
