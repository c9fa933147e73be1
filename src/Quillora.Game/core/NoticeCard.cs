using System.Numerics;
using Quillora.Platform;
using Quillora.Platform.Scenes;
using Quillora.Platform.UI;

namespace Quillora.Game.Core;

/// <summary>
/// A full-screen notice over everything else: a dimmed backdrop that takes every tap, a card with a
/// title and a text, and an optional button. It is built in code from plain shapes, because it
/// reports faults of the game's own files and must show when those files are what is broken.
/// </summary>
public static class NoticeCard
{
    private const float CanvasWidth = 720, CanvasHeight = 1280;
    private static readonly Color Backdrop = new(0.07f, 0.08f, 0.13f, 0.86f);
    private static readonly Color Card = new(0.98f, 0.97f, 0.94f);
    private static readonly Color Ink = new(0.16f, 0.17f, 0.24f);
    private static readonly Color Accent = new(0.85f, 0.33f, 0.27f);

    /// <summary>Builds the notice as a new root named <paramref name="name"/>, kept across screen changes.</summary>
    /// <param name="name">Name of the root object.</param>
    /// <param name="world">The world to build it in.</param>
    /// <param name="title">The card's title.</param>
    /// <param name="text">The card's text (line breaks kept).</param>
    /// <param name="buttonText">The button's label; no button when null.</param>
    /// <param name="onButton">What the button does.</param>
    public static GameObject Build(string name, World world, string title, string text, string? buttonText = null, Action? onButton = null)
    {
        var root = Box(name, world, null, new Vector2(CanvasWidth / 2, CanvasHeight / 2), new Vector2(CanvasWidth, CanvasHeight), Backdrop);
        World.KeepAlive(root);
        var height = buttonText != null ? 600f : 470f;
        var card = Box("Card", world, root, Vector2.Zero, new Vector2(620, height), Card);
        Box("Stripe", world, card, new Vector2(0, height / 2 - 12), new Vector2(620, 24), Accent);
        Text("Title", world, card, new Vector2(0, height / 2 - 95), new Vector2(560, 90), title, 44, bold: true);
        Text("Text", world, card, new Vector2(0, buttonText != null ? 0 : -50), new Vector2(560, 300), text, 30, bold: false);
        if (buttonText != null)
        {
            var button = Box("Button", world, card, new Vector2(0, -220), new Vector2(260, 96), Accent);
            Text("Label", world, button, Vector2.Zero, new Vector2(240, 80), buttonText, 40, bold: true).Color = Color.White;
            var click = button.AddComponent<Button>();
            click.IsDefault = true;
            if (onButton != null) click.OnClick.AddListener(onButton);
        }
        return root;
    }

    private static GameObject Box(string name, World world, GameObject? parent, Vector2 position, Vector2 size, Color color)
    {
        var obj = new GameObject(name, world);
        if (parent != null) obj.SetParent(parent, worldPositionStays: false);
        obj.LocalPosition = new Vector3(position, 0);
        obj.Size = size;
        obj.AddComponent<Image>().Color = color;
        return obj;
    }

    private static Label Text(string name, World world, GameObject parent, Vector2 position, Vector2 size, string text, float fontSize, bool bold)
    {
        var obj = new GameObject(name, world);
        obj.SetParent(parent, worldPositionStays: false);
        obj.LocalPosition = new Vector3(position, 0);
        obj.Size = size;
        var label = obj.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.MaxFontSize = fontSize;
        label.MinFontSize = 14;
        label.BestFit = true;
        label.Bold = bold;
        label.Color = Ink;
        return label;
    }
}
