using System.Collections;

namespace Quillora.Game.Puzzle;

/// <summary>
/// The definitions of the level list, in level order. Each is kept as a slice of the content file's
/// text and made a string only when it is read, so a file of many levels costs no string per
/// definition until its level is played.
/// </summary>
public sealed class LevelDefinitions : IReadOnlyList<string>
{
    private readonly List<ReadOnlyMemory<char>> slices = [];

    public int Count => slices.Count;

    /// <summary>The definition of the level at <paramref name="index"/>, cut from its text.</summary>
    public string this[int index] => slices[index].ToString();

    public void Add(ReadOnlyMemory<char> definition) => slices.Add(definition);

    public void Add(string definition) => slices.Add(definition.AsMemory());

    public void Clear() => slices.Clear();

    public IEnumerator<string> GetEnumerator()
    {
        foreach (var slice in slices) yield return slice.ToString();
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
