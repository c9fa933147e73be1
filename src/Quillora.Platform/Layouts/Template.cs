using System.Numerics;
using Quillora.Platform.Scenes;

namespace Quillora.Platform.Layouts;

/// <summary>
/// A parsed template file ("Prefabs/NAME"). Each copy is built fresh from the parsed data, with
/// its field values and in-template references set before its creation steps run; the copy's root
/// is named "NAME(Clone)".
/// </summary>
public sealed class Template
{
    private readonly LayoutLibrary library;

    internal Template(string path, LayoutLibrary library)
    {
        Path = path;
        Name = path[(path.LastIndexOf('/') + 1)..];
        this.library = library;
    }

    /// <summary>Resource path, e.g. "Prefabs/WordCell".</summary>
    public string Path { get; }

    /// <summary>The file's name, e.g. "WordCell".</summary>
    public string Name { get; }

    /// <summary>Set once the file has been read; null only while it is being read.</summary>
    internal LayoutDocument? Document { get; set; }

    /// <summary>A new root copy placed with its centre at <paramref name="worldPosition"/>.</summary>
    public GameObject Instantiate(World world, Vector3 worldPosition) => Instantiate(world, worldPosition, null);

    /// <summary>A new copy under <paramref name="parent"/> (null: a root) at the local position the file gives.</summary>
    public GameObject Instantiate(World world, GameObject? parent) =>
        LayoutBuilder.BuildTemplate(Read(), world, Name + "(Clone)", parent, worldPosition: null);

    /// <summary>A new copy under <paramref name="parent"/> with its centre at <paramref name="worldPosition"/>.</summary>
    public GameObject Instantiate(World world, Vector3 worldPosition, GameObject? parent) =>
        LayoutBuilder.BuildTemplate(Read(), world, Name + "(Clone)", parent, worldPosition);

    private LayoutDocument Read() => Document ?? library.LoadLayout(Path, isTemplate: true);

    public override string ToString() => Path;
}
