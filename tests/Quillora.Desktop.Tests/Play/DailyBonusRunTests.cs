/*
 * Drives the game by text commands and reads its object tree from the dumps, to check when the
 * daily bonus popup appears and what it pays. Two processes run one after the other on the same
 * data folder, so the second start finds what the first one stored. Launch fixes the clock,
 * PastTheLoadingScreen brings a run to the main menu, and TakeTheBonus needs the popup already
 * open there.
 */
using System.Globalization;
using System.Text.Json;
using Quillora.Desktop.Tests.Support;
using Quillora.Testing;

namespace Quillora.Desktop.Tests.Play;

/// <summary>The built game, offscreen, on a fresh data folder with its clock fixed: two days of daily bonus.</summary>
public sealed class DailyBonusRunTests : IDisposable
{
    private const string Bonus = "Canvas/DailyBonus(Clone)";
    private readonly TempFolder data = new("quillora-bonus-run-");

    public void Dispose() => data.Dispose();

    private GameProcess Launch(string clock) =>
        GameProcess.Start(["--drive", "--offline", "--seed", "5", "--data-dir", data.Path, "--clock", clock], display: null);

    /// <summary>Steps past the loading screen, then 1.5 s of the main menu.</summary>
    private static void PastTheLoadingScreen(GameProcess game)
    {
        // The answer to a step already names the screen, so onAnswer has the wait read that
        // answer.
        game.StepUntil("step 0.5", d => d.GetProperty("screen").GetString() == "MainMenu", () => "the loading screen to hand over",
            TimeSpan.FromSeconds(30), onAnswer: true);
        game.SendOk("step 1.5");
    }

    /// <summary>
    /// A missing popup gives null instead of a failed lookup, so the check serves for both presence
    /// and absence.
    /// </summary>
    private static bool HasBonus(JsonElement dump) => Dump.Child(Dump.Find(dump, "Canvas"), "DailyBonus(Clone)") != null;

    /// <summary>
    /// NumberStyles.None accepts digits only: a sign, space or group separator in the counter makes
    /// the parse throw.
    /// </summary>
    private static int Counter(JsonElement dump) =>
        int.Parse(Dump.Text(dump, "Canvas/CoinFrame/CoinText")!, NumberStyles.None, CultureInfo.InvariantCulture);

    /// <summary>Picks the middle box, waits for the reveal and takes the reward: returns the amount shown and the counter before and after.</summary>
    private static (int Shown, int Before, int After) TakeTheBonus(GameProcess game)
    {
        // Read before the box is tapped, so coins credited at any moment up to the later reading
        // count in the difference.
        var before = Counter(game.SendOk("dump"));
        game.SendOk($"tap {Bonus}/Frame/Box2");
        game.SendOk("step 4.5");
        var shown = Dump.Text(game.SendOk("dump"), $"{Bonus}/Frame/RewardText")!;
        Assert.StartsWith("+", shown, StringComparison.Ordinal);
        game.SendOk($"tap {Bonus}/Frame/TakeReward");
        game.SendOk("step 0.5");
        var after = Counter(game.SendOk("dump"));
        game.SendOk("step 2");
        Assert.False(HasBonus(game.SendOk("dump")), "the popup is still open 2.5 s after the take");
        // The slice drops the plus sign asserted above: "+50" is parsed as 50.
        return (int.Parse(shown[1..], NumberStyles.None, CultureInfo.InvariantCulture), before, after);
    }

    [Fact]
    public void No_bonus_on_the_first_day_then_one_each_new_day_and_the_counter_rises_by_the_amount_shown()
    {
        using (var first = Launch("2026-12-31T09:00"))
        {
            PastTheLoadingScreen(first);
            Assert.False(HasBonus(first.SendOk("dump")), "the very first start showed the daily bonus");
            // With a language and a profile stored, the next launch opens the main menu without
            // these two popups.
            first.SendOk("tap LanguagePopUp(Clone)/Panel/English");
            first.SendOk("step 1");
            first.SendOk("tap ProfileEdit(Clone)/Panel/AvatarGrid/Avatar(Clone)[4]");
            first.SendOk("tap ProfileEdit(Clone)/Panel/NameInput");
            first.SendOk("step 0.3");
            first.SendOk("type Ada");
            first.SendOk("step 0.3");
            first.SendOk("tap ProfileEdit(Clone)/Panel/SaveButton");
            first.SendOk("step 3");
            first.SendOk("quit");
            Assert.True(first.WaitForExit(GameProcess.ReadTimeout), "the first run did not end\n" + first.StderrTail());
        }

        // One day later, yet the day of the month falls from 31 to 1 and the year changes, so
        // comparing day numbers alone would not pass.
        using var next = Launch("2027-01-01T09:00");
        PastTheLoadingScreen(next);
        Assert.True(HasBonus(next.SendOk("dump")), "a start on the next day showed no daily bonus");
        var (shown, before, after) = TakeTheBonus(next);
        Assert.Contains(shown, Quillora.Game.Economy.DailyBonus.Rewards);
        Assert.Equal(before + shown, after);

        // The same run carried past midnight: the next entry of the main menu offers the new day's bonus.
        Assert.Equal("2027-01-02T09:00:00", next.SendOk("clock +1d").GetProperty("clock").GetString());
        next.SendOk("tap Canvas/PlayButton");
        next.SendOk("step 1");
        next.SendOk("key Escape");
        next.SendOk("step 1");
        Assert.True(HasBonus(next.SendOk("dump")), "the main menu entered on a new day showed no daily bonus");
        var second = TakeTheBonus(next);
        // Nothing between the two takes, neither the clock change nor the visit to the level, may
        // alter the coins.
        Assert.Equal(after, second.Before);
        Assert.Equal(second.Before + second.Shown, second.After);
        next.SendOk("quit");
        Assert.True(next.WaitForExit(GameProcess.ReadTimeout), "the second run did not end\n" + next.StderrTail());
    }
}
