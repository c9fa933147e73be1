/*
 * Follows the hint button's face and price label as the balance crosses the cost of a hint. A
 * single test spends 250 coins down to 50 with two hints, sees the dimmed look and the video
 * offer, then earns coins back and sees the normal look return.
 */
using Quillora.Game.Economy;
using Quillora.Game.Puzzle;
using Quillora.Game.Tests.Support;
using Quillora.Platform;
using Quillora.Platform.UI;

namespace Quillora.Game.Tests.Puzzle;

public sealed class HintLookTests : IDisposable
{
    private readonly LevelFixture level = new(seed: 5);

    public void Dispose() => level.Dispose();

    private Image Face => level.Find("HintButton").GetComponent<Image>()!;
    private Label Price => level.Find("HintButton/Price").GetComponent<Label>()!;

    [Fact]
    public void The_hint_looks_disabled_exactly_while_coins_are_short_and_still_offers_a_video_when_tapped()
    {
        level.WithoutTutorial().WithCoins(250).UseWords("CAT");
        level.OpenLevel();
        level.Step(1f);
        var button = level.Find("HintButton").GetComponent<Button>()!;
        Assert.Equal((Color.White, 1f), (Face.DrawnColor, Price.Color.A));

        level.Tap("HintButton");
        level.Tap("HintButton");
        Assert.Equal(50, CoinManager.Instance.coin);
        Assert.Equal(button.DisabledColor, Face.DrawnColor);
        Assert.Equal(CircleButton.DimmedAlpha, Price.Color.A);
        // Dimming is only a look: the button stays interactable, and the next tap relies on that
        // to open the video offer.
        Assert.True(button.Interactable);

        level.Tap("HintButton");
        Assert.NotNull(level.TryFind("QuickVideo(Clone)"));

        // 50 + 50 is exactly the 100 a hint costs, so the normal look must return at equality, one
        // frame later.
        CoinManager.Instance.IncreaseCoin(50, "QuickVideo");
        level.Frames(1);
        Assert.Equal((Color.White, 1f), (Face.DrawnColor, Price.Color.A));
    }
}
