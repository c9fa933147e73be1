using System.Numerics;
using Quillora.Platform.Scenes;
using Quillora.Platform.UI;

namespace Quillora.Game.Puzzle;

/// <summary>The row of answer slots; sizes its slots so that a long word wraps onto a second row.</summary>
public sealed class BotGrid : Component
{
    /// <summary>Words up to this length sit in one row; longer ones take two.</summary>
    public int oneRowMax = 10;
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
        var width = GameObject.Size.X;
        var side = MathF.Floor(MathF.Min(maxSlotSize, (width - spacing * (columns - 1)) / columns));
        grid.Columns = columns;
        grid.Spacing = new Vector2(spacing, spacing);
        grid.CellSize = new Vector2(side, side);
    }

    /// <summary>The letter size for slots of the current cell size.</summary>
    public float slotFontSize()
    {
        var grid = GameObject.GetComponent<GridLayout>();
        return MathF.Round((grid?.CellSize.Y ?? maxSlotSize) * fontScale);
    }
}
