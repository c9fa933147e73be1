using Quillora.Platform.Scenes;
using Quillora.Platform.UI;

namespace Quillora.Game.Puzzle;

/// <summary>Holds the icon and the caption of a round button of the level screen.</summary>
public sealed class CircleButton : Component
{
    public Image? myImg;
    public Label? myText;
}
