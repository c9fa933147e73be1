/*
 * Opens the level screen when every word has been solved and follows the closing card through its
 * animation and back to the main menu. The trophy's scale is tracked over all sampled frames to
 * catch the pop, its height only in the later ones to measure the float.
 */
using System.Numerics;
using Quillora.Game.Core;
using Quillora.Game.Puzzle;
using Quillora.Game.Tests.Support;
using Quillora.Platform.UI;

namespace Quillora.Game.Tests.Puzzle;

public sealed class SolvedCardTests : IDisposable
{
    private readonly LevelFixture level = new(seed: 5);

    public void Dispose() => level.Dispose();

    [Fact]
    public void The_solved_card_springs_open_pops_its_trophy_then_floats_it_and_leads_back_to_the_main_menu()
    {
        // Three words have indexes 0 to 2, so a stored index of 3 lies just past the last one.
        level.Store.SetInt(StoredSettings.Level, 3);
        level.UseWords("CAT", "DOG", "SUN");
        level.OpenLevel();
        var card = level.Find("AllWordsSolved");
        var trophy = level.Find("AllWordsSolved/Star");
        level.Frames(1);
        Assert.True(card.LocalScale.X < 1f && trophy.LocalScale.X == 0f);

        var peak = 0f;
        var heights = new List<float>();
        for (var f = 0; f < 4 * 60; f++)
        {
            level.Frames(1);
            peak = MathF.Max(peak, trophy.LocalScale.X);
            if (f > 60) heights.Add(trophy.LocalPosition.Y);
        }
        Assert.Equal(Vector3.One, card.LocalScale);
        Assert.Equal(Vector3.One, trophy.LocalScale);
        Assert.True(peak > 1.05f, $"pop {peak}");
        // The trophy swings one float height to each side, so the full range is twice that. The
        // lower bound is looser because the sampled frames may miss the exact turning points.
        Assert.InRange(heights.Max() - heights.Min(), 2 * SolvedCelebration.FloatHeight - 1, 2 * SolvedCelebration.FloatHeight + 0.01f);

        var caption = level.Find("AllWordsSolved/MainMenuButton/Text").GetComponent<Label>()!;
        Assert.Equal("Main Menu", caption.Text);
        level.Tap("AllWordsSolved/MainMenuButton");
        level.Frames(1);
        Assert.Equal("MainMenu", level.World.ActiveScreen);
    }
}
