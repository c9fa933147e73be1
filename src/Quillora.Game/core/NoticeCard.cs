using System.Numerics;
using Quillora.Platform;
using Quillora.Platform.Resources;
using Quillora.Platform.Scenes;
using Quillora.Platform.UI;

namespace Quillora.Game.Core;

/// <summary>
/// A full-screen notice over everything else: a dimmed backdrop that takes every tap, a card with a
/// title and a text, and an optional button. It is built in code, because it reports faults of the
/// game's own files and must show when those files are what is broken: the card and button are the
/// popups' nine-slice panel and wide button, and plain shapes where those pictures cannot be read.
/// </summary>
public static class NoticeCard
{
    private const float CanvasWidth = 720, CanvasHeight = 1280;
    private static readonly Color Backdrop = new(0.07f, 0.08f, 0.13f, 0.86f);
    private static readonly Color Card = new(0.98f, 0.97f, 0.94f);
    private static readonly Color Ink = new(0.16f, 0.17f, 0.24f);
    private static readonly Color Accent = new(0.85f, 0.33f, 0.27f);
    private static readonly Color LabelOutline = new(0.06f, 0.08f, 0.19f, 0.69f);

    // The pictures and corner size every popup's panel uses, and the wide button of the red theme.
    private const string PanelSprite = "Textures/popupPanel";
    private const float PanelCorner = 64;
    private const string ButtonSprite = "Textures/pinkYatayButton";
    private const float ButtonCorner = 40;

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
        Picture(card, PanelSprite, PanelCorner);
        Text("Title", world, card, new Vector2(0, height / 2 - 95), new Vector2(540, 90), title, 44, bold: true);
        Box("Accent", world, card, new Vector2(0, height / 2 - 150), new Vector2(120, 8), Accent).GetComponent<Image>()!.RaycastTarget = false;
        Text("Text", world, card, new Vector2(0, buttonText != null ? 0 : -50), new Vector2(540, 300), text, 30, bold: false);
        if (buttonText != null)
        {
            var button = Box("Button", world, card, new Vector2(0, -220), new Vector2(260, 96), Accent);
            Picture(button, ButtonSprite, ButtonCorner);
            var label = Text("Label", world, button, new Vector2(0, 3), new Vector2(220, 70), buttonText, 40, bold: true);
            label.Color = Color.White;
            label.OutlineColor = LabelOutline;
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

    /// <summary>Draws the box as a nine-slice picture; it keeps its plain colour when the picture cannot be read.</summary>
    private static void Picture(GameObject box, string path, float corner)
    {
        var sprite = box.World.Services.TryGet<ResourceStore>()?.LoadSprite(path);
        if (sprite == null || sprite.IsPlaceholder) return;
        var image = box.GetComponent<Image>()!;
        image.Sprite = sprite;
        image.SliceBorder = corner;
        image.Color = Color.White;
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
