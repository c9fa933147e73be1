using Quillora.Platform.Scenes;

namespace Quillora.Platform.Resources;

/// <summary>Loads assets through the <see cref="ResourceStore"/> service of the current world.</summary>
public static class Resources
{
    public static ResourceStore Store => World.Current.Services.Get<ResourceStore>();

    public static Sprite LoadSprite(string path) => Store.LoadSprite(path);
    public static TextAsset? LoadText(string path) => Store.LoadText(path);
    public static AudioClip LoadClip(string path) => Store.LoadClip(path);
}
