using System.Globalization;
using Quillora.Platform.Scenes;

namespace Quillora.Desktop.Drive;

/// <summary>
/// Resolves "A/B/C[2]" paths: the first name matches any live object (the topmost drawn if
/// several), each next one a child of that name, "[k]" picking the k-th such child (zero-based).
/// </summary>
internal static class ObjectPath
{
    public static GameObject? Resolve(World world, string path)
    {
        var parts = path.Split('/');
        if (parts.Length == 0 || !TryParsePart(parts[0], out var firstName, out var firstIndex)) return null;
        var matches = new List<GameObject>();
        foreach (var root in world.Roots) Collect(root, firstName, matches);
        // Draw order lists the topmost last; an index counts from the topmost down.
        if (matches.Count == 0) return null;
        var pick = matches.Count - 1 - (firstIndex ?? 0);
        if (pick < 0) return null;
        var current = matches[pick];
        for (var i = 1; i < parts.Length; i++)
        {
            if (!TryParsePart(parts[i], out var name, out var index)) return null;
            var k = index ?? 0;
            GameObject? next = null;
            foreach (var child in current.Children)
            {
                if (child.Name != name || child.IsDestroyed) continue;
                if (k-- == 0) { next = child; break; }
            }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    private static void Collect(GameObject obj, string name, List<GameObject> matches)
    {
        if (obj.IsDestroyed) return;
        if (obj.Name == name) matches.Add(obj);
        foreach (var child in obj.Children) Collect(child, name, matches);
    }

    private static bool TryParsePart(string part, out string name, out int? index)
    {
        index = null;
        name = part;
        if (part.Length == 0) return false;
        if (!part.EndsWith(']')) return true;
        var open = part.LastIndexOf('[');
        if (open <= 0) return true;
        if (!int.TryParse(part.AsSpan(open + 1, part.Length - open - 2), NumberStyles.None, CultureInfo.InvariantCulture, out var k)) return true;
        name = part[..open];
        index = k;
        return true;
    }
}
