/*
 * Opens a level at a given index, with or without a confirmed rating in the store, and checks
 * whether the rating popup appears under the canvas.
 */
using Quillora.Game.Core;
using Quillora.Game.Tests.Support;

namespace Quillora.Game.Tests.Puzzle;

public sealed class RatingOfferTests : IDisposable
{
    private readonly LevelFixture level = new(seed: 13);

    public void Dispose() => level.Dispose();

    /// <summary>
    /// Columns are level index, already rated, and popup expected. Index 0 is a multiple of ten but
    /// gets no popup, and 9 and 11 pin the edges around 10.
    /// </summary>
    public static TheoryData<int, bool, bool> RatingCases() => new()
    {
        { 0, false, false },
        { 5, false, false },
        { 9, false, false },
        { 10, false, true },
        { 11, false, false },
        { 15, false, false },
        { 20, false, true },
        { 30, false, true },
        { 10, true, false },
        { 20, true, false },
    };

    [Theory]
    [MemberData(nameof(RatingCases))]
    public void The_rating_popup_opens_on_level_indexes_10_20_30_until_the_rating_is_confirmed(int index, bool rated, bool offered)
    {
        // The rating is stored before the level opens, since the popup is looked for straight
        // after opening.
        if (rated) level.Store.SetInt(StoredSettings.RateUs, 1);
        level.WithoutTutorial().UseWordAt(index, "CAT");
        level.OpenLevel();

        var popup = level.TryFind("RateUsPopUp(Clone)");
        Assert.Equal(offered, popup != null);
        if (popup != null) Assert.Same(level.Find("Canvas"), popup.Parent);
    }
}
