/*
 * Rebuilds a UI object and its descendants as new objects in a given world, detached from the
 * source's parent. Of starts the recursion and renames the root; CopyTree makes one object, copies
 * its layout and its images and labels, then calls itself for the children with the new object as
 * their parent.
 */
using Quillora.Platform.Scenes;
using Quillora.Platform.UI;

namespace Quillora.Game.Puzzle;

/// <summary>Copies a piece of drawn UI (objects with images and labels) as a new root named NAME(Clone).</summary>
public static class UiCopy
{
    public static GameObject Of(GameObject source, World world)
    {
        var copy = CopyTree(source, world, parent: null);
        copy.Name = source.Name + "(Clone)";
        return copy;
    }

    private static GameObject CopyTree(GameObject source, World world, GameObject? parent)
    {
        var copy = new GameObject(source.Name, world);
        // Null only for the root, which stays unparented; the local values set below are then
        // relative to this new parent.
        if (parent != null) copy.SetParent(parent, worldPositionStays: false);
        copy.LocalPosition = source.LocalPosition;
        copy.LocalScale = source.LocalScale;
        copy.Size = source.Size;
        // ActiveSelf is the object's own switch, so a child hidden only through its parent is not
        // switched off itself.
        if (!source.ActiveSelf) copy.SetActive(false);
        foreach (var component in source.Components)
        {
            // Without a default case, a component of another type, such as a Button or WordCell,
            // is skipped silently. Properties are copied one by one, so one not listed here keeps
            // its default.
            switch (component)
            {
                case Image image:
                    var i = copy.AddComponent<Image>();
                    i.Sprite = image.Sprite;
                    i.Color = image.Color;
                    i.FillMethod = image.FillMethod;
                    i.FillAmount = image.FillAmount;
                    i.RaycastTarget = image.RaycastTarget;
                    i.PreserveAspect = image.PreserveAspect;
                    i.Enabled = image.Enabled;
                    break;
                case Label label:
                    var l = copy.AddComponent<Label>();
                    l.Text = label.Text;
                    l.FontSize = label.FontSize;
                    l.MinFontSize = label.MinFontSize;
                    l.MaxFontSize = label.MaxFontSize;
                    l.BestFit = label.BestFit;
                    l.Wrap = label.Wrap;
                    l.Bold = label.Bold;
                    l.Color = label.Color;
                    l.OutlineColor = label.OutlineColor;
                    l.OutlineWidth = label.OutlineWidth;
                    l.Alignment = label.Alignment;
                    l.RaycastTarget = label.RaycastTarget;
                    l.Enabled = label.Enabled;
                    break;
            }
        }
        foreach (var child in source.Children) CopyTree(child, world, copy);
        return copy;
    }
}
