using Quillora.Platform.Scenes;
using Quillora.Platform.UI;

namespace Quillora.Game.Puzzle;

/// <summary>
/// One answer slot. Its text is what the answer check reads: empty while the slot is free. The
/// template draws that text fully transparent: the tile on the slot shows the letter, and the
/// slot's own would appear before the tile arrives.
/// </summary>
public sealed class BotWordCell : Component
{
    public Image myImg = null!;
    public Label myText = null!;

    /// <summary>The slot's index in the row, from 0.</summary>
    public int number;

    /// <summary>True once a hint filled the slot; it keeps its letter through every send-back.</summary>
    public bool isLock;
}
