using Quillora.Platform.Resources;
using Quillora.Platform.Scenes;

namespace Quillora.Platform.Layouts;

/// <summary>
/// The screen and template files of an assets folder, each read and checked once, with the
/// component classes they may name. Their sprites, sounds and texts come from the resource store.
/// A missing or invalid file throws a <see cref="LayoutException"/>: a broken layout must stop the game.
/// </summary>
public sealed class LayoutLibrary
{
    private readonly Dictionary<string, Template> templates = [];
    private readonly Dictionary<string, LayoutDocument> layouts = [];
    private readonly HashSet<string> reading = [];

    /// <param name="assets">Where the files and what they name are read from.</param>
    /// <param name="components">The component classes the files may name; the framework's alone when null.</param>
    public LayoutLibrary(ResourceStore assets, ComponentTypes? components = null)
    {
        Assets = assets;
        Components = components ?? ComponentTypes.Framework;
    }

    /// <summary>The library of the current world.</summary>
    public static LayoutLibrary Current => World.Current.Services.Get<LayoutLibrary>();

    public ResourceStore Assets { get; }

    /// <summary>The component classes layout files may name.</summary>
    public ComponentTypes Components { get; }

    /// <summary>The template at "PATH.json", parsed and checked once; throws a <see cref="LayoutException"/> when missing or invalid.</summary>
    public Template LoadTemplate(string path)
    {
        // A template that names itself (directly or through others) gets the instance being read.
        if (templates.TryGetValue(path, out var cached)) return cached;
        var template = new Template(path, this);
        templates[path] = template;
        try
        {
            template.Document = LoadLayout(path, isTemplate: true);
        }
        catch
        {
            templates.Remove(path);
            throw;
        }
        return template;
    }

    /// <summary>True when "PATH.json" exists under the assets folder.</summary>
    public bool LayoutExists(string path)
    {
        try { return File.Exists(Assets.ResolvePath(path, ".json")); }
        catch (ArgumentException) { return false; }
    }

    /// <summary>A parsed and checked layout file ("Scenes/NAME" or "Prefabs/NAME"), read once.</summary>
    internal LayoutDocument LoadLayout(string path, bool isTemplate)
    {
        if (layouts.TryGetValue(path, out var cached)) return cached;
        // Only a template used inside itself (directly or through others) comes back here while being read.
        if (!reading.Add(path)) throw new LayoutException(path + ".json", null, "the template is used inside itself");
        try
        {
            var document = LayoutParser.Parse(this, path, isTemplate);
            layouts[path] = document;
            return document;
        }
        finally { reading.Remove(path); }
    }
}
