using System.Numerics;
using Quillora.Platform.Scenes;
using Quillora.Platform.UI;

namespace Quillora.Game.Puzzle;

/// <summary>
/// The row of answer slots. Words up to <see cref="oneRowMax"/> letters sit in one row; a longer
/// one takes two balanced rows, the second centred under the first, with slots no bigger than
/// those of the longest single row, so the slot size never grows from one word length to the next.
/// </summary>
public sealed class BotGrid : Component
{
    /// <summary>Words up to this length sit in one row; longer ones take two.</summary>
    public int oneRowMax = 8;
    public float maxSlotSize = 84f;
    public float spacing = 8f;

    /// <summary>Slot text size as a fraction of the slot's side.</summary>
    public float fontScale = 0.62f;

    /// <summary>The first slot (in row order) whose text is empty, or null when every slot holds a letter.</summary>
    // The slot row's public operation; nothing calls it today (the controller keeps its own search).
    public GameObject? emptySlot()
    {
        foreach (var child in GameObject.Children)
        {
            var slot = child.GetComponent<BotWordCell>();
            if (slot != null && slot.myText.Text.Length == 0) return child;
        }
        return null;
    }

    /// <summary>Chooses columns and slot size for a word of <paramref name="letters"/> characters.</summary>
    public void fitSlots(int letters)
    {
        var grid = GameObject.GetComponent<GridLayout>();
        if (grid == null || letters <= 0) return;
        var columns = letters <= oneRowMax ? letters : (letters + 1) / 2;
        var side = MathF.Min(maxSlotSize, SideFor(columns));
        // Two rows never get bigger slots than the longest single row: sizes only shrink with length.
        if (letters > oneRowMax) side = MathF.Min(side, SideFor(oneRowMax));
        side = MathF.Floor(side);
        grid.Columns = columns;
        grid.CenterLastRow = true;
        grid.Spacing = new Vector2(spacing, spacing);
        grid.CellSize = new Vector2(side, side);
    }

    private float SideFor(int columns) => (GameObject.Size.X - spacing * (columns - 1)) / columns;

    /// <summary>The letter size for slots of the current cell size.</summary>
    public float slotFontSize()
    {
        var grid = GameObject.GetComponent<GridLayout>();
        return MathF.Round((grid?.CellSize.Y ?? maxSlotSize) * fontScale);
    }
}
