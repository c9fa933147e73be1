using System.Text;
using Quillora.Platform.Layouts;
using Quillora.Platform.Resources;
using Quillora.Platform.Scenes;

namespace Quillora.Platform.Tests.Resources;

/// <summary>A throw-away assets folder with a store and a world that loads screens from it.</summary>
internal sealed class AssetFolder : IDisposable
{
    public AssetFolder()
    {
        // The assets sit one level down so tests can put files just outside them.
        Base = Path.Combine(Path.GetTempPath(), "quillora-assets-" + Guid.NewGuid().ToString("N"));
        Root = Path.Combine(Base, "assets");
        Directory.CreateDirectory(Root);
        Store = new ResourceStore(Root);
        Layouts = new LayoutLibrary(Store, Components);
    }

    /// <summary>The framework's components and this test assembly's, which the test layouts name.</summary>
    public static ComponentTypes Components { get; } = new(typeof(AssetFolder).Assembly);

    public string Base { get; }
    public string Root { get; }
    public ResourceStore Store { get; }
    public LayoutLibrary Layouts { get; }

    /// <summary>A fresh world (made current) whose services and screen loader use this folder.</summary>
    public World NewWorld()
    {
        var world = new World();
        world.Services.Set(Store);
        world.Services.Set(Layouts);
        world.ScreenLoader = new LayoutScreenLoader(Layouts);
        return world;
    }

    public string Write(string relativePath, string text) => Write(relativePath, Encoding.UTF8.GetBytes(text));

    public string Write(string relativePath, byte[] bytes)
    {
        var file = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, bytes);
        return file;
    }

    public void Delete(string relativePath) => File.Delete(Path.Combine(Root, relativePath));

    public void Dispose()
    {
        try { Directory.Delete(Base, recursive: true); }
        catch (IOException) { }
    }
}
