using Quillora.Game.Core;
using Quillora.Game.Tests.Support;
using Quillora.Platform.UI;

namespace Quillora.Game.Tests.Puzzle;

/// <summary>
/// A damaged picture or sound stands in as a placeholder or silence; a damaged screen or template
/// covers the game with a notice naming the file, never a board the player is stranded on.
/// </summary>
public sealed class DamagedAssetTests
{
    private static readonly byte[] Truncated = "\u0089PNG\r\n"u8.ToArray();

    public static TheoryData<string, byte[]?, string?> Damages() => new()
    {
        // file, its bytes (null: missing), the file the notice names (null: no notice, the level plays)
        { "Textures/blueButton.png", Truncated, null },
        { "Textures/blueButton.png", null, null },
        { "Sounds/click.wav", "RIFF"u8.ToArray(), null },
        { "Prefabs/WordCell.json", null, "Prefabs/WordCell.json" },
        { "Prefabs/BotWordCell.json", "{ \"objects\": ["u8.ToArray(), "Prefabs/BotWordCell.json" },
    };

    [Theory, MemberData(nameof(Damages))]
    public void A_damaged_file_is_stood_in_for_or_named_on_a_notice_over_the_board(string file, byte[]? bytes, string? named)
    {
        using var assets = new RepoAssets.Copy(new Dictionary<string, byte[]?> { [file] = bytes });
        using var level = new LevelFixture(seed: 5, assetsRoot: assets.Path);
        // A damaged template makes the code that copies it throw; the game goes on and says so.
        level.Game.ExpectsFailures = named != null;
        DamagedFileNotice.Install(level.World);
        level.WithoutTutorial().UseWords("CAT");
        level.OpenLevel();
        level.Step(1f);

        var notice = level.TryFind(DamagedFileNotice.NoticeName);
        if (named == null)
        {
            Assert.Null(notice);
            Assert.Equal(24, level.Cells.Count);
            level.TapLetters("CAT");
            level.Step(2f);
            Assert.Equal(1, level.Store.GetInt(StoredSettings.Level));
            return;
        }
        Assert.NotNull(notice);
        Assert.Equal(notice, level.World.Roots[^1]);
        Assert.Contains(notice.GetComponentsInChildren<Label>(), l => l.Text.Contains(named + "\n", StringComparison.Ordinal));
        Assert.Equal(named, level.World.DamagedFile?.File);
    }

    [Fact]
    public void A_right_answer_raises_the_level_even_when_its_page_cannot_be_shown()
    {
        using var assets = new RepoAssets.Copy(new Dictionary<string, byte[]?> { ["Prefabs/CongratsPage.json"] = "{ \"objects\": 3 }"u8.ToArray() });
        using var level = new LevelFixture(seed: 5, assetsRoot: assets.Path);
        level.Game.ExpectsFailures = true;
        DamagedFileNotice.Install(level.World);
        level.WithoutTutorial().UseWords("CAT", "DOG");
        level.OpenLevel();

        level.TapLetters("CAT");
        level.Step(2f);

        Assert.Equal(1, level.Store.Reopened().GetInt(StoredSettings.Level));
        Assert.Equal("DOG", Quillora.Game.Puzzle.GameManager.Instance.choosenWord);
        Assert.Equal("Prefabs/CongratsPage.json", level.World.DamagedFile?.File);
        Assert.NotNull(level.TryFind(DamagedFileNotice.NoticeName));
    }
}
