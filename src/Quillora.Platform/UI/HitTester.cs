using System.Numerics;
using Quillora.Platform.Input;
using Quillora.Platform.Scenes;

namespace Quillora.Platform.UI;

/// <summary>
/// Routes taps, typed text and editing keys to the UI. A tap goes to the topmost object under the
/// point (reverse draw order) that catches taps; the nearest button or text field on it or its
/// ancestors handles it. A target with no handler, or a button that is not interactable, swallows
/// the tap, so a popup panel blocks the screen below even between its own buttons. Enter and Space
/// press the default button of what is on top, unless a text field is being edited.
/// </summary>
public static class HitTester
{
    public static void Install(World world)
    {
        world.TapHandler = static (w, point) => Tap(w, point);
        world.TextHandler = static (w, text) => TypeText(w, text);
        world.KeyHandler = static (w, key) => PressKey(w, key);
        world.PasteHandler = static (w, text) => InputField.FocusedIn(w)?.Paste(text);
        world.PointerResolver = static w => w.Input.PointerPosition is { } p && FindTarget(w, p) is { } target ? FindHandler(target) : null;
    }

    /// <summary>Handles a tap at a world point; returns the object that caught it, if any.</summary>
    public static GameObject? Tap(World world, Vector2 point)
    {
        var target = FindTarget(world, point);
        var handler = target == null ? null : FindHandler(target);
        var focused = InputField.FocusedIn(world);
        if (focused != null && focused != handler) focused.Unfocus();
        switch (handler)
        {
            case Button button:
                button.Click();
                break;
            case InputField field:
                field.Focus();
                break;
        }
        return target;
    }

    /// <summary>The topmost active object under a world point that catches taps, or null.</summary>
    public static GameObject? FindTarget(World world, Vector2 point)
    {
        var roots = world.Roots;
        for (var i = roots.Count - 1; i >= 0; i--)
        {
            var hit = FindIn(roots[i], point);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>The nearest enabled button or text field on <paramref name="target"/> or its ancestors.</summary>
    public static Component? FindHandler(GameObject target)
    {
        for (var o = target; o != null; o = o.Parent)
        {
            var components = o.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is Button or InputField && components[i] is { Enabled: true, IsDestroyed: false }) return components[i];
        }
        return null;
    }

    private static GameObject? FindIn(GameObject obj, Vector2 point)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return null;
        // Children are drawn after their parent, so they are above it.
        for (var i = obj.ChildCount - 1; i >= 0; i--)
        {
            var hit = FindIn(obj.GetChild(i), point);
            if (hit != null) return hit;
        }
        return CatchesTaps(obj) && obj.ContainsWorldPoint(point) ? obj : null;
    }

    private static bool CatchesTaps(GameObject obj)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.Enabled || c.IsDestroyed) continue;
            if (c is Image { RaycastTarget: true } or Label { RaycastTarget: true } or InputField) return true;
        }
        return false;
    }

    private static bool TypeText(World world, string text)
    {
        var field = InputField.FocusedIn(world);
        if (field == null) return false;
        field.Type(text);
        return true;
    }

    private static bool PressKey(World world, InputKey key)
    {
        var field = InputField.FocusedIn(world);
        if (field == null) return key is InputKey.Enter or InputKey.Space && PressDefault(world);
        switch (key)
        {
            case InputKey.Backspace:
                field.Backspace();
                return true;
            case InputKey.Enter:
                field.Submit();
                return true;
            case InputKey.Space:
                // The field types the space from the text input.
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// Clicks the default button of what is on top: the last drawn default button that a tap at its
    /// centre would reach, so one under a popup panel is never pressed. False when there is none.
    /// </summary>
    public static bool PressDefault(World world)
    {
        var roots = world.Roots;
        for (var i = roots.Count - 1; i >= 0; i--)
        {
            if (FindDefault(world, roots[i]) is { } button) return button.Click();
        }
        return false;
    }

    private static Button? FindDefault(World world, GameObject obj)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return null;
        for (var i = obj.ChildCount - 1; i >= 0; i--)
        {
            if (FindDefault(world, obj.GetChild(i)) is { } found) return found;
        }
        var button = obj.GetComponent<Button>();
        if (button is not { IsDefault: true, Interactable: true, IsActiveAndEnabled: true, IsDestroyed: false }) return null;
        // A button shrunk to nothing (not grown in yet) is not on screen.
        var r = obj.WorldRect;
        if (r.Width <= 0 || r.Height <= 0) return null;
        var target = FindTarget(world, new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
        return target != null && FindHandler(target) == button ? button : null;
    }
}
