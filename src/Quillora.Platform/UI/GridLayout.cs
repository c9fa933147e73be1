using System.Numerics;
using Quillora.Platform.Scenes;

namespace Quillora.Platform.UI;

/// <summary>
/// Places the active children in cells, row by row from the top, in child order, and gives each
/// the cell size. Switched off (<see cref="Component.Enabled"/> false) it leaves children where
/// they are, so they can be animated away from their cells.
/// </summary>
public sealed class GridLayout : Component, ILayoutComponent
{
    public Vector2 CellSize { get; set; } = new(100, 100);
    public Vector2 Spacing { get; set; }

    /// <summary>Cells per row; 0 fits as many as the width (less padding) holds.</summary>
    public int Columns { get; set; }

    /// <summary>True to centre a last row that is shorter than the others under them.</summary>
    public bool CenterLastRow { get; set; }

    /// <summary>Where the block of cells sits inside the padded rectangle.</summary>
    public TextAlign ChildAlignment { get; set; } = TextAlign.UpperCenter;

    public float PaddingLeft { get; set; }
    public float PaddingRight { get; set; }
    public float PaddingTop { get; set; }
    public float PaddingBottom { get; set; }

    public void ArrangeChildren()
    {
        var obj = GameObject;
        var count = 0;
        for (var i = 0; i < obj.ChildCount; i++)
            if (IsPlaced(obj.GetChild(i))) count++;
        if (count == 0) return;

        var innerWidth = obj.Size.X - PaddingLeft - PaddingRight;
        var innerHeight = obj.Size.Y - PaddingTop - PaddingBottom;
        var stepX = CellSize.X + Spacing.X;
        var stepY = CellSize.Y + Spacing.Y;
        var columns = Columns > 0 ? Columns
            : stepX > 0 ? Math.Max(1, (int)MathF.Floor((innerWidth + Spacing.X) / stepX + 1e-4f)) : 1;
        var usedColumns = Math.Min(columns, count);
        var rows = (count + columns - 1) / columns;
        var blockWidth = usedColumns * CellSize.X + (usedColumns - 1) * Spacing.X;
        var blockHeight = rows * CellSize.Y + (rows - 1) * Spacing.Y;

        // Local coordinates: the parent's centre is the origin, y up.
        var left = -obj.Size.X / 2 + PaddingLeft + (innerWidth - blockWidth) * ChildAlignment.HorizontalFactor();
        var top = obj.Size.Y / 2 - PaddingTop - (innerHeight - blockHeight) * ChildAlignment.VerticalFactor();

        var lastRowCells = count - (rows - 1) * columns;
        var lastRowShift = CenterLastRow ? (usedColumns - lastRowCells) * stepX / 2 : 0f;

        var index = 0;
        for (var i = 0; i < obj.ChildCount; i++)
        {
            var child = obj.GetChild(i);
            if (!IsPlaced(child)) continue;
            var column = index % columns;
            var row = index / columns;
            index++;
            var z = child.LocalPosition.Z;
            var x = left + column * stepX + CellSize.X / 2 + (row == rows - 1 ? lastRowShift : 0f);
            child.LocalPosition = new Vector3(x, top - row * stepY - CellSize.Y / 2, z);
            child.Size = CellSize;
        }
    }

    internal static bool IsPlaced(GameObject child) => child.ActiveSelf && !child.IsDestroyed;
}
