using Quillora.Platform.Scenes;

namespace Quillora.Platform.Layouts;

/// <summary>Builds screens from the layout files "Scenes/NAME.json" of a <see cref="LayoutLibrary"/>.</summary>
public sealed class LayoutScreenLoader(LayoutLibrary store) : IScreenLoader
{
    public bool Exists(string screenName) => store.LayoutExists(ScreenPath(screenName));

    /// <summary>Reads and checks the whole file; throws a <see cref="LayoutException"/> before anything is built.</summary>
    public void Validate(string screenName) => store.LoadLayout(ScreenPath(screenName), isTemplate: false);

    public void Build(string screenName, World world) =>
        LayoutBuilder.BuildScreen(store.LoadLayout(ScreenPath(screenName), isTemplate: false), world);

    private static string ScreenPath(string screenName) => "Scenes/" + screenName;
}
