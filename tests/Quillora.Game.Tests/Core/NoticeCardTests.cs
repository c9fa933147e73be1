/*
 * Checks how the save-failure notice is drawn, once with its pictures intact and once with them
 * damaged. Each case builds a game on its own copy of the assets, makes saves fail, installs the
 * notice and steps one frame, after which the card and button are inspected. The notice's text has
 * to appear in both cases.
 */
using Quillora.Game.Core;
using Quillora.Game.Tests.Support;
using Quillora.Platform.Storage;
using Quillora.Platform.UI;

namespace Quillora.Game.Tests.Core;

/// <summary>The fault notices look like every other popup, and still show when the popups' pictures are what is damaged.</summary>
public sealed class NoticeCardTests
{
    private static readonly StoreFault DiskFull = new("/home/ada/.local/share/Quillora/prefs.json", "No space left on device");

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_card_and_button_are_nine_slice_pictures_or_plain_shapes_when_those_cannot_be_read(bool picturesDamaged)
    {
        // The damaged case covers two kinds of loss: the panel gets a few bytes that form no
        // complete picture, and the button has null in place of its contents.
        using var assets = new RepoAssets.Copy(picturesDamaged
            ? new Dictionary<string, byte[]?> { ["Textures/popupPanel.png"] = "\u0089PNG\r\n"u8.ToArray(), ["Textures/pinkYatayButton.png"] = null }
            : new Dictionary<string, byte[]?>());
        using var game = new TestGame(assetsRoot: assets.Path);
        // Saves fail before the notice is installed, so a single frame is enough to show it
        // without saving anything.
        game.Store.FailSaves(DiskFull);
        SaveNotice.Install(game.World);
        game.Step();

        var notice = game.World.Find(SaveNotice.NoticeName)!;
        var card = notice.Find("Card")!.GetComponent<Image>()!;
        var button = notice.Find("Card/Button")!.GetComponent<Image>()!;
        if (picturesDamaged)
        {
            // No magenta checker: the plain card and button are drawn instead.
            Assert.Null(card.Sprite);
            Assert.Null(button.Sprite);
            Assert.NotEqual(Platform.Color.White, card.Color);
        }
        else
        {
            // The path and the border are compared together: the right picture with another slice
            // border would stretch its corners.
            Assert.Equal(("Textures/popupPanel", 64f), (card.Sprite?.Path, card.SliceBorder));
            Assert.Equal("Textures/pinkYatayButton", button.Sprite?.Path);
            Assert.True(button.SliceBorder > 0);
        }
        Assert.Contains(notice.GetComponentsInChildren<Label>(), l => l.Text == "Progress not saved");
    }
}
