using System.Numerics;
using Quillora.Platform.Layouts;
using Quillora.Platform.Resources;
using Quillora.Platform.Scenes;

namespace Quillora.Game.Core;

/// <summary>Opens popups over the screen's "Canvas", the newest drawn on top of the earlier ones.</summary>
public static class Popups
{
    public const string CanvasName = "Canvas";

    /// <summary>
    /// Copies the template at <paramref name="templatePath"/> at the canvas's position, makes it the
    /// last child of "Canvas" without keeping its world position, then sets scale 1 and local position 0.
    /// </summary>
    public static GameObject Open(World world, string templatePath)
    {
        var canvas = world.Find(CanvasName);
        var template = LayoutLibrary.Current.LoadTemplate(templatePath);
        var popup = template.Instantiate(world, canvas?.Position ?? Vector3.Zero);
        if (canvas != null) popup.SetParent(canvas, worldPositionStays: false);
        popup.LocalScale = Vector3.One;
        popup.LocalPosition = Vector3.Zero;
        return popup;
    }

    /// <summary>Opens the popup and returns its <typeparamref name="T"/>; a template without one fails and leaves nothing open.</summary>
    public static T Open<T>(World world, string templatePath) where T : Component =>
        Templates.RootComponent<T>(Open(world, templatePath), templatePath);
}
