using System.Numerics;
using Quillora.Game.Core;
using Quillora.Game.Economy;
using Quillora.Game.Puzzle;
using Quillora.Game.Services;
using Quillora.Platform.Input;
using Quillora.Platform.Layouts;
using Quillora.Platform.Logging;
using Quillora.Platform.Scenes;
using Quillora.Platform.Services;
using Quillora.Platform.Storage;
using Quillora.Platform.UI;

namespace Quillora.Game.Tests.Support;

/// <summary>
/// The game fixture on the level screen: <see cref="OpenLevel"/> plays it for a word list the
/// test chooses, and the board's cells, tiles and slots are at hand.
/// </summary>
internal sealed class LevelFixture(int seed = 7, MemoryKeyValueStore? store = null, float frameSeconds = 1f / 60, string? assetsRoot = null)
    : GameFixture(seed, store, frameSeconds, assetsRoot)
{
    public const string LevelScreen = "GameScene";

    protected override string? HandOverScreen => LevelScreen;

    /// <summary>The level screen's controller (the current screen's).</summary>
    public GameController Controller =>
        World.FindObjectOfType<GameController>() ?? throw new InvalidOperationException("no level screen is open");

    /// <summary>Loads the start screen, which hands over to the level screen.</summary>
    public LevelFixture Boot()
    {
        BootGame();
        return this;
    }

    /// <summary>
    /// Replaces the current language's list with <paramref name="words"/> ("WORD" or "WORD:definition";
    /// a missing definition becomes "definition of WORD") and picks the level's word.
    /// </summary>
    public LevelFixture UseWords(params string[] words)
    {
        Boot();
        var manager = GameManager.Instance;
        manager.wordList.Clear();
        manager.definitionList.Clear();
        foreach (var entry in words)
        {
            var colon = entry.IndexOf(':');
            var word = colon < 0 ? entry : entry[..colon];
            manager.wordList.Add(word);
            manager.definitionList.Add(colon < 0 ? "definition of " + word : entry[(colon + 1)..]);
        }
        manager.chooseContents();
        return this;
    }

    /// <summary>A list where level index <paramref name="index"/> holds <paramref name="word"/> and the others filler words.</summary>
    public LevelFixture UseWordAt(int index, string word, int count = -1)
    {
        var total = Math.Max(count, index + 2);
        var words = Enumerable.Range(0, total).Select(i => i == index ? word : "FILLER" + (char)('A' + i % 26)).ToArray();
        Boot();
        GameManager.Instance.level = index;
        return UseWords(words);
    }

    /// <summary>
    /// Opens the level screen as the game does: the start screen hands over at the end of the first
    /// frame. Later calls load the level screen afresh.
    /// </summary>
    public GameController OpenLevel()
    {
        OpenScreen(LevelScreen);
        return Controller;
    }

    /// <summary>Marks the tutorial as seen, so that it stays away from a test about something else.</summary>
    public LevelFixture WithoutTutorial()
    {
        Store.SetInt(StoredSettings.FirstLogin, 1);
        return this;
    }

    /// <summary>The player's coins: stored before the wallet reads them, or set on the live wallet.</summary>
    public LevelFixture WithCoins(int coins)
    {
        if (Booted) CoinManager.Instance.coin = coins;
        else Store.SetInt(StoredSettings.Coin, coins);
        return this;
    }

    /// <summary>All 24 cells of the letter grid, in grid order.</summary>
    public IReadOnlyList<WordCell> Cells => [.. Controller.Cells()];

    /// <summary>The cells that carry a letter, in grid order.</summary>
    public IReadOnlyList<WordCell> Tiles => [.. Controller.Cells().Where(c => c.myText.Text.Length > 0)];

    public IReadOnlyList<BotWordCell> Slots => [.. Controller.Slots()];

    /// <summary>The slot texts in row order, a free slot as '_'.</summary>
    public string Row => string.Concat(Slots.Select(s => s.myText.Text.Length == 0 ? "_" : s.myText.Text));

    /// <summary>The <paramref name="nth"/> tile (from 0, grid order) with <paramref name="letter"/>.</summary>
    public WordCell Tile(char letter, int nth = 0) =>
        Tiles.Where(t => t.myText.Text == letter.ToString()).ElementAt(nth);

    /// <summary>Taps tiles spelling <paramref name="letters"/>, each the first at rest with that letter.</summary>
    public void TapLetters(string letters)
    {
        foreach (var ch in letters)
            Tap(Tiles.First(t => !t.goBackBoolean && t.myText.Text == ch.ToString()));
    }

    public IEnumerable<string> Progression =>
        Analytics.Events.OfType<ProgressionEvent>().Select(e => e.Progression);

}
