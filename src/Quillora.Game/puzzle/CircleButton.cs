using Quillora.Platform;
using Quillora.Platform.Scenes;
using Quillora.Platform.UI;

namespace Quillora.Game.Puzzle;

/// <summary>Holds the icon and the caption of a round button of the level screen.</summary>
public sealed class CircleButton : Component
{
    /// <summary>How much of the icon and caption shows while the button looks disabled.</summary>
    public const float DimmedAlpha = 0.55f;

    public Image? myImg;
    public Label? myText;

    /// <summary>Dims the button, icon and caption while what it buys cannot be afforded; it still takes taps.</summary>
    public void showAffordable(bool affordable)
    {
        var button = GameObject.GetComponent<Button>();
        if (button == null || button.LooksDisabled == !affordable) return;
        button.LooksDisabled = !affordable;
        var alpha = affordable ? 1f : DimmedAlpha;
        if (myImg != null) myImg.Color = myImg.Color with { A = alpha };
        if (myText != null) myText.Color = myText.Color with { A = alpha };
    }
}
