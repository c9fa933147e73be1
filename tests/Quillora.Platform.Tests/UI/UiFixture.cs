/*
 * Shared helpers that build UI objects for tests and drive input. Panel extends Node and Button
 * extends Panel, so position and size are set in one place.
 */
using System.Numerics;
using Quillora.Platform.Scenes;
using Quillora.Platform.UI;

namespace Quillora.Platform.Tests.UI;

/// <summary>Builds small UI trees in world coordinates (canvas units, origin bottom-left, y up).</summary>
internal static class UiFixture
{
    public const float Frame = 1f / 60;

    public static GameObject Node(World world, string name, GameObject? parent, float x, float y, float w, float h)
    {
        var obj = new GameObject(name, world);
        // Parenting comes before the position is set: with worldPositionStays false, a position
        // assigned earlier would be kept as a local offset and shift with the parent.
        if (parent != null) obj.SetParent(parent, worldPositionStays: false);
        obj.Position = new Vector3(x, y, 0);
        obj.Size = new Vector2(w, h);
        return obj;
    }

    public static GameObject Panel(World world, string name, GameObject? parent, float x, float y, float w, float h)
    {
        var obj = Node(world, name, parent, x, y, w, h);
        obj.AddComponent<Image>();
        return obj;
    }

    /// <summary>An image with a button that appends its name to <paramref name="clicks"/>.</summary>
    public static Button Button(World world, string name, GameObject? parent, float x, float y, float w, float h, List<string> clicks)
    {
        var obj = Panel(world, name, parent, x, y, w, h);
        var button = obj.AddComponent<Button>();
        button.OnClick.AddListener(() => clicks.Add(name));
        return button;
    }

    /// <summary>
    /// Queues the tap and then steps one frame so the world can process it, which also advances
    /// everything else in that world by a frame.
    /// </summary>
    public static void Tap(World world, float x, float y)
    {
        world.Input.Enqueue(Quillora.Platform.Input.InputEvent.TapAt(new Vector2(x, y)));
        world.Step(Frame);
    }
}
