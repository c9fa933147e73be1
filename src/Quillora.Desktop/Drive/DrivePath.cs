using Quillora.Platform.Scenes;

namespace Quillora.Desktop.Drive;

/// <summary>
/// Resolves drive-mode paths in the live world with the layouts' path grammar, except that the
/// first name matches any live object, not only a root (the topmost drawn if several; "[k]" counts
/// down from it).
/// </summary>
internal static class DrivePath
{
    public static GameObject? Resolve(World world, string path)
    {
        var slash = path.IndexOf('/');
        var first = slash < 0 ? path : path[..slash];
        if (first.Length == 0) return null;
        var (firstName, firstIndex) = ObjectPath.ParseSegment(first);
        var start = Topmost(world, firstName, firstIndex ?? 0) ?? (firstIndex != null ? Topmost(world, first, 0) : null);
        if (start == null) return null;
        return slash < 0 ? start : ObjectPath.Find(LiveChildren(start), path[(slash + 1)..], o => o.Name, LiveChildren);
    }

    /// <summary>The k-th live object of that name counting down from the topmost drawn (draw order lists it last).</summary>
    private static GameObject? Topmost(World world, string name, int k)
    {
        var matches = new List<GameObject>();
        foreach (var root in world.Roots) Collect(root, name, matches);
        var pick = matches.Count - 1 - k;
        return pick < 0 ? null : matches[pick];
    }

    private static IEnumerable<GameObject> LiveChildren(GameObject obj) => obj.Children.Where(c => !c.IsDestroyed);

    private static void Collect(GameObject obj, string name, List<GameObject> matches)
    {
        if (obj.IsDestroyed) return;
        if (obj.Name == name) matches.Add(obj);
        foreach (var child in obj.Children) Collect(child, name, matches);
    }
}
