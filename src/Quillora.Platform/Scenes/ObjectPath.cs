using System.Globalization;

namespace Quillora.Platform.Scenes;

/// <summary>
/// The object-path grammar of layout references and drive mode: names joined by "/", each one
/// optionally followed by "[k]" to pick the k-th (zero-based) of several siblings of that name.
/// A name that itself ends in "[k]" still matches whole when there is no k-th sibling.
/// </summary>
public static class ObjectPath
{
    /// <summary>"Name[k]" gives (Name, k); any other segment gives itself and no rank.</summary>
    public static (string Name, int? Rank) ParseSegment(string segment)
    {
        var open = segment.LastIndexOf('[');
        if (open > 0 && segment.EndsWith(']')
            && int.TryParse(segment.AsSpan(open + 1, segment.Length - open - 2), NumberStyles.None, CultureInfo.InvariantCulture, out var k))
            return (segment[..open], k);
        return (segment, null);
    }

    /// <summary>The node a segment picks among <paramref name="level"/>, or null.</summary>
    public static T? Pick<T>(IEnumerable<T> level, string segment, Func<T, string> nameOf) where T : class
    {
        if (segment.Length == 0) return null;
        var (name, rank) = ParseSegment(segment);
        var found = level.Where(n => nameOf(n) == name).Skip(rank ?? 0).FirstOrDefault();
        if (found == null && rank != null) found = level.FirstOrDefault(n => nameOf(n) == segment);
        return found;
    }

    /// <summary>Follows every segment of <paramref name="path"/> down from <paramref name="level"/>; null when one finds nothing.</summary>
    public static T? Find<T>(IEnumerable<T> level, string path, Func<T, string> nameOf, Func<T, IEnumerable<T>> childrenOf) where T : class
    {
        T? found = null;
        foreach (var segment in path.Split('/'))
        {
            found = Pick(level, segment, nameOf);
            if (found == null) return null;
            level = childrenOf(found);
        }
        return found;
    }
}
