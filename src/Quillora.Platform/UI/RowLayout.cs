using System.Numerics;
using Quillora.Platform.Scenes;

namespace Quillora.Platform.UI;

/// <summary>Places the active children left to right, the whole row centred on the object.</summary>
public sealed class RowLayout : Component, ILayoutComponent
{
    public float Spacing { get; set; }

    /// <summary>Size given to each child; a zero component keeps the child's own width or height.</summary>
    public Vector2 ChildSize { get; set; }

    public void ArrangeChildren()
    {
        var obj = GameObject;
        var total = 0f;
        var count = 0;
        for (var i = 0; i < obj.ChildCount; i++)
        {
            var child = obj.GetChild(i);
            if (!GridLayout.IsPlaced(child)) continue;
            child.Size = new Vector2(ChildSize.X > 0 ? ChildSize.X : child.Size.X, ChildSize.Y > 0 ? ChildSize.Y : child.Size.Y);
            total += child.Size.X;
            count++;
        }
        if (count == 0) return;
        total += (count - 1) * Spacing;

        var x = -total / 2;
        for (var i = 0; i < obj.ChildCount; i++)
        {
            var child = obj.GetChild(i);
            if (!GridLayout.IsPlaced(child)) continue;
            var w = child.Size.X;
            child.LocalPosition = new Vector3(x + w / 2, 0, child.LocalPosition.Z);
            x += w + Spacing;
        }
    }
}
