/*
 * Checks the rules for saved game files: which file names count as conflict copies of a slot,
 * which of several versions wins, and how a slot file is written, read back and refused. A second
 * class covers ReportOnce, which passes one answer of an asynchronous request to a callback
 * through a post delegate. The slot tests work on names, values and bytes in memory and touch no
 * disk.
 */
using System.Text;
using Quillora.Platform.Services;
using Quillora.Platform.Services.SavedGames;

namespace Quillora.Platform.Tests.Services;

public sealed class SavedGameSlotTests
{
    /// <summary>
    /// The name that the file names above the theory are compared with. A copy keeps the stem and
    /// ends in .json, with a recognised marker between: "(1)" and "-LAPTOP-7" count, but the plain
    /// word in " backup" does not.
    /// </summary>
    private const string SlotFileName = "QuilloraSavedGame.json";

    [Theory]
    [InlineData("QuilloraSavedGame.sync-conflict-20261224-101500-ABCDEFG.json", true)]
    [InlineData("QuilloraSavedGame (Ada's conflicted copy 2026-12-24).json", true)]
    [InlineData("QuilloraSavedGame (conflicted copy 2026-12-24 101500).json", true)]
    [InlineData("QuilloraSavedGame_conflict-20261224-101500.json", true)]
    [InlineData("QuilloraSavedGame (SFConflict ada@example.org 2026-12-24-10-15-00).json", true)]
    [InlineData("QuilloraSavedGame (1).json", true)]
    [InlineData("QuilloraSavedGame-LAPTOP-7.json", true)]
    [InlineData("QuilloraSavedGame.json", false)]
    [InlineData("QuilloraSavedGame.json.tmp", false)]
    [InlineData(".QuilloraSavedGame.json.0123abcd.tmp", false)]
    [InlineData("QuilloraSavedGame (1).json.part", false)]
    [InlineData("OtherGame.sync-conflict-20261224-101500-ABCDEFG.json", false)]
    [InlineData("QuilloraSavedGame backup.json", false)]
    [InlineData("QuilloraSavedGame.sync-conflict-20261224.txt", false)]
    public void Conflict_copies_of_the_common_sync_tools_are_recognised_and_nothing_else(string fileName, bool isCopy) =>
        Assert.Equal(isCopy, SlotConflicts.IsConflictCopy(SlotFileName, fileName));

    /// <summary>
    /// Null played seconds give a candidate without a version, which is how a damaged file is
    /// represented. Only the played time and the minute of writing vary; the single data byte plays
    /// no part in the contests.
    /// </summary>
    private static SlotCandidate Candidate(string location, int? playedSeconds, int writtenMinute = 0) =>
        new(location, playedSeconds is { } s
            ? new SlotVersion(new SavedSlot("S", TimeSpan.FromSeconds(s), new DateTimeOffset(2026, 12, 24, 10, writtenMinute, 0, TimeSpan.Zero), null), [1])
            : null);

    /// <summary>
    /// The full tie lists the slot's own file second, so simply taking the first candidate would
    /// fail. The last row shows that a lone damaged slot is still returned as the winner.
    /// </summary>
    public static TheoryData<SlotCandidate[], string> Contests() => new()
    {
        // The longest played time wins, wherever it is.
        { [Candidate("slot", 100, 9), Candidate("copy", 250, 1)], "copy" },
        // On a tie the newest write; on a full tie the slot's own file.
        { [Candidate("slot", 100, 1), Candidate("copy", 100, 9)], "copy" },
        { [Candidate("copy", 100, 5), Candidate("slot", 100, 5)], "slot" },
        // A damaged version never beats a readable one, however little that one was played.
        { [Candidate("slot", null), Candidate("copy", 0)], "copy" },
        { [Candidate("slot", null)], "slot" },
    };

    [Theory]
    [MemberData(nameof(Contests))]
    public void The_longest_played_version_wins_then_the_newest_then_the_slot_itself(SlotCandidate[] candidates, string winner) =>
        Assert.Equal(winner, SlotConflicts.Winner(candidates, "slot")!.Location);

    [Fact]
    public void A_slot_file_keeps_its_metadata_and_bytes()
    {
        var slot = new SavedSlot("QuilloraSavedGame", TimeSpan.FromSeconds(4321), new DateTimeOffset(2026, 12, 24, 9, 30, 0, TimeSpan.Zero), null, "desk");
        // The byte 0xFF is never valid in UTF-8, so data handled as text on the way would come
        // back changed.
        byte[] data = [.. Encoding.UTF8.GetBytes("2,tr,80,1,Ada,3"), 0xFF];

        var read = SlotFile.Parse(SlotFile.Serialize(new SlotVersion(slot, data)), out var problem);

        Assert.Null(problem);
        Assert.Equal(slot, read!.Slot);
        Assert.Equal(data, read.Data);
    }

    /// <summary>
    /// The JSON objects among these inputs have one defect each, so the reason reported can only
    /// come from that defect.
    /// </summary>
    [Theory]
    [InlineData("", "not JSON")]
    [InlineData("\u0001garbage", "not JSON")]
    [InlineData("[1,2]", "not a JSON object")]
    [InlineData("{\"playedSeconds\": 1, \"data\": \"\"}", "names no slot")]
    [InlineData("{\"slot\": \"S\", \"playedSeconds\": -4, \"data\": \"\"}", "played time")]
    [InlineData("{\"slot\": \"S\", \"playedSeconds\": \"long\", \"data\": \"\"}", "played time")]
    [InlineData("{\"slot\": \"S\", \"playedSeconds\": 1, \"data\": \"%%%\"}", "not base64")]
    [InlineData("{\"slot\": \"S\", \"playedSeconds\": 1, \"data\": \"\", \"written\": \"yesterday\"}", "not a date")]
    public void A_file_that_is_not_a_slot_is_refused_with_its_reason(string text, string reason)
    {
        // Bad input gives null and a reason through the out parameter, not an exception.
        Assert.Null(SlotFile.Parse(Encoding.UTF8.GetBytes(text), out var problem));
        Assert.Contains(reason, problem, StringComparison.Ordinal);
    }

    [Fact]
    public void A_file_past_the_cap_is_refused_unread()
    {
        // The data alone already fills the cap, and base64 makes it about a third longer, so the
        // serialized file is certainly past it.
        var huge = new SlotVersion(new SavedSlot("S", TimeSpan.Zero, null, null), new byte[SlotFile.MaxBytes]);

        Assert.Null(SlotFile.Parse(SlotFile.Serialize(huge), out var problem));
        Assert.Contains("larger than 64 KiB", problem, StringComparison.Ordinal);
    }
}

/// <summary>
/// The post delegate only stores the action, and the test runs it itself, taking the place of the
/// game thread. That makes posting and hearing two separate moments that can be checked one after
/// the other.
/// </summary>
public sealed class ReportOnceTests
{
    [Fact]
    public void A_request_reports_once_on_the_game_thread_whichever_answer_comes_first()
    {
        // A thread-safe collection, since posts arrive from worker threads here and not from the
        // test's own thread in the timeout test.
        var posted = new System.Collections.Concurrent.BlockingCollection<Action>();
        var heard = new List<(GameServiceStatus, int)>();
        // An infinite timeout takes the clock out of the race, so only the eight reports compete.
        var report = new ReportOnce<int>(posted.Add, (s, v) => heard.Add((s, v)), Timeout.InfiniteTimeSpan, -1);

        // Report returns true just for the call that won. Count is what makes the parallel query
        // run.
        var winners = Enumerable.Range(0, 8).AsParallel().Select(i => report.Report(GameServiceStatus.Success, i)).Count(won => won);

        Assert.Equal(1, winners);
        // The callback must not run on the reporting thread; it waits until the posted action is
        // called.
        Assert.Empty(heard);
        Assert.True(posted.TryTake(out var call));
        call();
        Assert.Single(heard);
        Assert.False(posted.TryTake(out _));
    }

    [Fact]
    public void A_backend_that_never_answers_reports_timed_out_and_a_late_answer_is_dropped()
    {
        var posted = new System.Collections.Concurrent.BlockingCollection<Action>();
        var heard = new List<(GameServiceStatus Status, string Value)>();
        var report = new ReportOnce<string>(posted.Add, (s, v) => heard.Add((s, v)), TimeSpan.FromMilliseconds(50), "none");

        // Creating the object started the 50 ms timeout. The ten seconds are only an upper limit
        // for a slow machine, as TryTake returns once the action arrives.
        Assert.True(posted.TryTake(out var call, TimeSpan.FromSeconds(10)));
        call();

        Assert.Equal((GameServiceStatus.TimedOut, "none"), Assert.Single(heard));
        Assert.False(report.Report(GameServiceStatus.Success, "late"));
        // Waits a little so that a late answer posted with a delay would still be noticed.
        Assert.False(posted.TryTake(out _, TimeSpan.FromMilliseconds(100)));
    }
}
