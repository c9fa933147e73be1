/*
 * Turns an object and its descendants into nested JSON, depth first, straight into the caller's
 * writer. Which members an object gets depends on its components, so a reader recognises a label,
 * image or button by the members present. No state is kept between calls: the drive session opens
 * the "objects" array, then calls in once per root.
 */
using System.Text.Json;
using Quillora.Platform.Scenes;
using Quillora.Platform.UI;

namespace Quillora.Desktop.Drive;

/// <summary>The object tree as drive mode's "dump" shows it: world rectangles in canvas units, top-left origin.</summary>
internal static class TreeDump
{
    public static void Write(Utf8JsonWriter w, GameObject obj)
    {
        // Writes nothing for a destroyed object, dropping its whole subtree, just as path look-up
        // skips it.
        if (obj.IsDestroyed) return;
        w.WriteStartObject();
        w.WriteString("name", obj.Name);
        // Inactive objects are listed too; "tap" and "point" refuse those showing false here.
        w.WriteBoolean("active", obj.ActiveInHierarchy);
        var r = RectF.Of(obj);
        w.WriteStartArray("rect");
        w.WriteNumberValue(Round(r.X));
        w.WriteNumberValue(Round(r.Y));
        w.WriteNumberValue(Round(r.Width));
        w.WriteNumberValue(Round(r.Height));
        w.WriteEndArray();
        var label = obj.GetComponent<Label>();
        if (label != null)
        {
            w.WriteString("text", label.Text);
            // Whether the text fits its box at the size it is drawn (best fit stops at its minimum).
            w.WriteBoolean("fits", label.Fits);
            w.WriteNumber("fontSize", Round(label.FittedFontSize));
            w.WriteBoolean("bold", label.Bold);
            var colour = label.Color;
            w.WriteStartArray("color");
            w.WriteNumberValue(Round(colour.R));
            w.WriteNumberValue(Round(colour.G));
            w.WriteNumberValue(Round(colour.B));
            w.WriteNumberValue(Round(colour.A));
            w.WriteEndArray();
        }
        var image = obj.GetComponent<Image>();
        if (image != null)
        {
            // Without a sprite only this member is left out, so "tint" is what marks an image.
            if (image.Sprite != null) w.WriteString("sprite", image.Sprite.Path);
            var c = image.DrawnColor;
            w.WriteStartArray("tint");
            w.WriteNumberValue(Round(c.R));
            w.WriteNumberValue(Round(c.G));
            w.WriteNumberValue(Round(c.B));
            w.WriteNumberValue(Round(c.A));
            w.WriteEndArray();
            w.WriteNumber("fill", Round(image.FillAmount));
        }
        var button = obj.GetComponent<Button>();
        if (button != null) w.WriteBoolean("interactable", button.Interactable);
        w.WriteStartArray("children");
        // Keeps the order of Children, in which a path's "[k]" counts same-named siblings.
        foreach (var child in obj.Children) Write(w, child);
        w.WriteEndArray();
        w.WriteEndObject();
    }

    /// <summary>
    /// The float widens to double before rounding, so 0.1f, really 0.10000000149, prints as 0.1.
    /// </summary>
    private static double Round(float v) => Math.Round(v, 3);
}
