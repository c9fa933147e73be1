using System.Numerics;
using Quillora.Game.Localisation;
using Quillora.Platform.Input;
using Quillora.Platform.Scenes;
using Quillora.Platform.UI;

namespace Quillora.Game.Puzzle;

/// <summary>
/// Keyboard play on the level screen. A typed letter taps the first tile at rest, unlocked, with
/// that letter in grid order (both sides upper-cased by the content language's rules); Backspace
/// taps the most recently placed unlocked tile. A key does nothing while a popup covers the tile.
/// </summary>
public sealed class BoardKeyboard : Component
{
    public GameController? controller;

    protected override void Awake() => controller ??= GameObject.GetComponent<GameController>();

    protected override void Update()
    {
        var input = World.Input;
        var typed = input.TypedText;
        var backspace = input.GetKeyDown(InputKey.Backspace);
        if (typed.Length == 0 && !backspace) return;
        if (controller is not { hasBoard: true }) return;

        if (typed.Length > 0)
        {
            var language = GameManager.Instance.contentLanguage;
            foreach (var ch in typed)
            {
                if (char.IsControl(ch)) continue;
                var tile = FirstTileAtRest(LanguageCasing.ToUpper(ch, language), language);
                if (tile != null) Tap(tile);
            }
        }
        if (backspace)
        {
            var tile = NewestPlacedTile();
            if (tile != null) Tap(tile);
        }
    }

    /// <summary>The first at-rest, unlocked tile in grid order whose letter is <paramref name="letter"/>.</summary>
    public WordCell? FirstTileAtRest(char letter, string language)
    {
        foreach (var cell in controller!.Cells())
        {
            var text = cell.myText.Text;
            if (cell.goBackBoolean || cell.isLocked || text.Length != 1) continue;
            if (LanguageCasing.ToUpper(text[0], language) == letter) return cell;
        }
        return null;
    }

    /// <summary>The placed, unlocked tile that entered its slot last.</summary>
    public WordCell? NewestPlacedTile()
    {
        WordCell? newest = null;
        foreach (var cell in controller!.Cells())
            if (cell.goBackBoolean && !cell.isLocked && (newest == null || cell.placedSequence > newest.placedSequence))
                newest = cell;
        return newest;
    }

    /// <summary>Taps the tile's button as a click would, unless something other than the board lies over it.</summary>
    private void Tap(WordCell tile)
    {
        var p = tile.GameObject.Position;
        var top = HitTester.FindTarget(World, new Vector2(p.X, p.Y));
        if (top != null && !IsOnBoard(top)) return;
        tile.button?.Click();
    }

    private bool IsOnBoard(GameObject obj)
    {
        for (var o = obj; o != null; o = o.Parent)
            if (o == controller!.wordGrid || o == controller.botWordGrid) return true;
        return false;
    }
}
