/*
 * Plays one or two machines against a shared WebDAV folder and compares the statuses they report
 * with the files in the server's own directory. Machine makes a service wrapped in ServiceCalls
 * and records it in owned; two of them on the same URL stand for two computers. The server is made
 * on first use, serves a directory inside the temporary folder, and can be stopped and started
 * again by a test. A machine must sign in before it opens a slot, and a commit takes the slot that
 * an open or an earlier commit returned.
 */
using System.Diagnostics;
using System.Text;
using Quillora.Desktop.Services.Cloud.WebDav;
using Quillora.Desktop.Tests.Support;
using Quillora.Platform.Logging;
using Quillora.Platform.Services;
using Quillora.Platform.Services.SavedGames;
using Quillora.Testing;

namespace Quillora.Desktop.Tests.Services.Cloud;

/// <summary>The WebDAV game service against a real server (rclone) on a loopback port.</summary>
public sealed class WebDavGameServiceTests : IDisposable
{
    private const string SlotName = "QuilloraSavedGame";
    private readonly TempFolder temp = new("quillora-webdav-");
    private readonly LogCapture log = Log.Capture();
    /// <summary>
    /// Services made by Machine, kept so that Dispose can close them before the server goes away.
    /// </summary>
    private readonly List<IDisposable> owned = [];
    private WebDavServer? server;

    public void Dispose()
    {
        // The order matters: the services go before the server they talk to, and the temporary
        // folder goes last because the server works inside it. The log entries are still readable
        // after the capture has ended.
        owned.ForEach(d => d.Dispose());
        server?.Dispose();
        log.Dispose();
        // The password never reaches a log line, whatever the test did.
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains(WebDavServer.Password, StringComparison.Ordinal));
        temp.Dispose();
    }

    /// <summary>
    /// Made on first use, so a test that passes its own folder to Machine never starts it.
    /// </summary>
    private WebDavServer Server => server ??= new WebDavServer(temp["server"]);

    private string ServerFolder => Path.Combine(Server.Root, "Quillora");

    private string ServerSlot => Path.Combine(ServerFolder, SlotName + SlotFile.Extension);

    /// <summary>One machine's service on <paramref name="folder"/> (default: the test server's Quillora/).</summary>
    private ServiceCalls Machine(string password = WebDavServer.Password, Uri? folder = null) =>
        new(post =>
        {
            // With an explicit folder the right side of ?? is not evaluated, and so Server is not
            // touched.
            var service = new WebDavGameService(folder ?? Server.Url("Quillora/"), new WebDavClient(WebDavServer.User, password), post);
            owned.Add(service);
            return service;
        });

    private static byte[] Bytes(string text) => Encoding.UTF8.GetBytes(text);

    private static string Text(byte[] bytes) => Encoding.UTF8.GetString(bytes);

    /// <summary>
    /// Gives an empty array while the server has no conflicts folder; sorted because directory
    /// listings have no fixed order.
    /// </summary>
    private string[] ServerConflicts() =>
        Directory.Exists(Path.Combine(ServerFolder, "conflicts")) ? [.. Directory.GetFiles(Path.Combine(ServerFolder, "conflicts")).Select(Path.GetFileName).Order(StringComparer.Ordinal)!] : [];

    [SkippableFact]
    public void Sign_in_makes_the_folder_and_a_first_save_reads_back_on_a_second_machine()
    {
        var a = Machine();
        // An open before sign-in is refused without a trace on the server: the folder is still
        // missing afterwards.
        Assert.Equal(GameServiceStatus.NotSignedIn, a.Open().Status);
        Assert.False(Directory.Exists(ServerFolder));

        Assert.Equal(GameServiceStatus.Success, a.SignIn());
        Assert.True(Directory.Exists(ServerFolder));
        var (opened, slot) = a.Open();
        Assert.True(opened.IsSuccess);
        Assert.Equal((TimeSpan.Zero, (DateTimeOffset?)null, 0), (slot!.PlayedTime, slot.LastWritten, a.Read(slot).Data.Length));
        var (committed, written) = a.Commit(slot, Bytes("2,tr,80,1,Ada,3"), 754);
        Assert.Equal(GameServiceStatus.Success, committed);
        Assert.Equal((TimeSpan.FromSeconds(754), Environment.MachineName), (written!.PlayedTime, written.Device));

        // The file on the server is the slot file every backend writes.
        var onServer = SlotFile.Parse(File.ReadAllBytes(ServerSlot), out var problem);
        Assert.True(onServer != null, problem);
        Assert.Equal("2,tr,80,1,Ada,3", Text(onServer.Data));

        var b = Machine();
        Assert.Equal(GameServiceStatus.Success, b.SignIn());
        var (_, seenOnB) = b.Open();
        // Both machines must see the same metadata, so what the commit returned on A has to match
        // what B parses from the server.
        Assert.Equal(written, seenOnB);
        Assert.Equal("2,tr,80,1,Ada,3", Text(b.Read(seenOnB!).Data));
        // A later commit from A goes over B's view of the slot only after B opens again.
        Assert.Equal(GameServiceStatus.Success, a.Commit(written, Bytes("3,tr,60,1,Ada,3"), 800).Status);
        Assert.Equal("3,tr,60,1,Ada,3", Text(b.OpenAndRead().Data));
        // Two commits have left a single file, so neither an upload's leftovers nor a copy of the
        // older version stays in the folder.
        Assert.Equal([SlotName + SlotFile.Extension], Directory.GetFiles(ServerFolder).Select(Path.GetFileName));
    }

    [SkippableFact]
    public void A_wrong_password_fails_the_sign_in_and_every_request_after_it()
    {
        var calls = Machine(password: "wrong-password");

        Assert.Equal(GameServiceStatus.AccessDenied, calls.SignIn());
        Assert.False(calls.Service.IsSignedIn);
        // The failed sign-in leaves the service signed out, so the open reports NotSignedIn and
        // not AccessDenied.
        Assert.Equal(GameServiceStatus.NotSignedIn, calls.Open().Status);
        Assert.False(Directory.Exists(ServerFolder));
        // Dispose looks only for the real password, so the wrong one is checked here.
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains("wrong-password", StringComparison.Ordinal));
    }

    [SkippableFact]
    public void A_server_stopped_mid_run_fails_requests_and_the_next_commit_after_its_return_writes_the_slot()
    {
        var calls = Machine();
        calls.SignIn();
        var (_, slot) = calls.Open();
        var (_, written) = calls.Commit(slot!, Bytes("1,en,10,1,Ada,1"), 10);

        Server.Stop();
        var clock = Stopwatch.StartNew();
        Assert.Equal(GameServiceStatus.StorageError, calls.Open().Status);
        Assert.Equal(GameServiceStatus.StorageError, calls.Commit(written!, Bytes("2,en,10,1,Ada,1"), 20).Status);
        // One limit covers both failed requests together, so neither may wait long for a server
        // that is gone.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), $"a stopped server took {clock.Elapsed} to report");
        // Losing the server does not sign the player out, which is why the open after the restart
        // needs no new sign-in.
        Assert.True(calls.Service.IsSignedIn);

        Server.Start();
        var (status, reopened) = calls.Open();
        // The commit made while the server was down is lost: the slot still holds the record from
        // before the stop, not the one that begins with 2.
        Assert.Equal(("1,en,10,1,Ada,1", GameServiceStatus.Success), (Text(calls.Read(reopened!).Data), status));
        Assert.Equal(GameServiceStatus.Success, calls.Commit(reopened!, Bytes("3,en,10,1,Ada,1"), 30).Status);
        Assert.Equal("3,en,10,1,Ada,1", Text(SlotFile.Parse(File.ReadAllBytes(ServerSlot), out _)!.Data));
    }

    [Fact]
    public void A_server_that_never_answers_reports_a_time_out_within_seconds()
    {
        using var silent = new SilentServer();
        var calls = Machine(folder: silent.Url("Quillora/"));

        var clock = Stopwatch.StartNew();
        Assert.Equal(GameServiceStatus.TimedOut, calls.SignIn());
        // The lower bound shows that the client really waited for its time-out and did not fail
        // early; the upper one allows three seconds on top of it.
        Assert.InRange(clock.Elapsed, WebDavClient.RequestTimeout - TimeSpan.FromSeconds(0.5), WebDavClient.RequestTimeout + TimeSpan.FromSeconds(3));
        Assert.False(calls.Service.IsSignedIn);
    }

    /// <summary>
    /// The expected status is given by name because attribute arguments must be constants.
    /// </summary>
    [SkippableTheory]
    // B opened the slot before A's commit landed; B's played time decides who keeps the slot.
    [InlineData(50, "Conflict", "1,en,100,1,A,1", true)]
    [InlineData(500, "Success", "2,en,200,1,B,2", false)]
    public void A_commit_raced_by_another_writer_is_caught_and_settled_by_the_longest_played_time(double playedOnB, string status, string onServer, bool bKeptAside)
    {
        var a = Machine();
        var b = Machine();
        a.SignIn();
        b.SignIn();
        var (_, slotA) = a.Open();
        // Both opens come before either commit, so B holds a view of an empty slot that A's commit
        // is about to make stale.
        var (_, slotB) = b.Open();

        Assert.Equal(GameServiceStatus.Success, a.Commit(slotA!, Bytes("1,en,100,1,A,1"), 100).Status);
        // A has played 100 seconds. With 50, B gets Conflict, A's record stays and B's goes to
        // conflicts; with 500, B succeeds, its record replaces A's and nothing is set aside.
        var (raced, _) = b.Commit(slotB!, Bytes("2,en,200,1,B,2"), playedOnB);

        Assert.Equal(status, raced.Name);
        Assert.Equal(onServer, Text(SlotFile.Parse(File.ReadAllBytes(ServerSlot), out _)!.Data));
        var kept = ServerConflicts();
        Assert.Equal(bKeptAside ? 1 : 0, kept.Length);
        if (bKeptAside) Assert.Equal("2,en,200,1,B,2", Text(SlotFile.Parse(File.ReadAllBytes(Path.Combine(ServerFolder, "conflicts", kept[0])), out _)!.Data));
        // The warning is due in both cases, even when B's commit succeeds.
        Assert.Contains(log.At(LogLevel.Warning), e => e.Message.Contains("since it was opened here", StringComparison.Ordinal));
        // Once B has opened again, its commits go through.
        var (_, again) = b.Open();
        Assert.Equal(GameServiceStatus.Success, b.Commit(again!, Bytes("4,en,0,1,B,2"), 1000).Status);
    }

    [SkippableFact]
    public void Two_machines_committing_at_the_same_moment_leave_one_winner_and_lose_nothing()
    {
        // ToArray makes both machines here on the test's thread, as Server and owned are not
        // guarded against use from several threads.
        var machines = Enumerable.Range(0, 2).Select(_ => Machine()).ToArray();
        // Evaluated in full before any commit starts, so both slots are opened while the server
        // has none.
        var opened = machines.Select(m => { m.SignIn(); return m.Open().Slot!; }).ToArray();

        // Each machine has its own queue of reports, so the two tasks cannot take each other's.
        // Their played times are 100 and 101 seconds.
        var results = machines.Select((m, i) => Task.Run(() => m.Commit(opened[i], Bytes($"{i},en,0,1,M{i},1"), 100 + i).Status)).ToArray();
        Task.WaitAll(results);

        // The one played longer holds the slot whatever the order; the other either went first or lost visibly.
        Assert.Equal("1,en,0,1,M1,1", Text(SlotFile.Parse(File.ReadAllBytes(ServerSlot), out _)!.Data));
        Assert.Equal(GameServiceStatus.Success, results[1].Result);
        // If machine 0 lands first, machine 1 replaces it with 101 seconds against 100 and both
        // succeed. If machine 1 lands first, machine 0 gets Conflict and its record must be the
        // one file in conflicts.
        Assert.True(results[0].Result == GameServiceStatus.Success || (results[0].Result == GameServiceStatus.Conflict && ServerConflicts().Length == 1),
            $"machine 0 reported {results[0].Result} with {ServerConflicts().Length} kept aside");
    }

    // Made in the test, not passed as data: the test runner would copy an 8 MiB case at discovery.
    private static byte[] DamagedSlot(string kind) => kind switch
    {
        "a bare record" => Bytes("2,tr,80,1,Ada,3"),
        "not UTF-8" => [0xFF, 0xFE, 0x00, 0x41],
        "just past the cap" => Bytes("{\"slot\": \"QuilloraSavedGame\", \"playedSeconds\": 5, \"data\": \"" + new string('A', SlotFile.MaxBytes) + "\"}"),
        "8 MiB of zeros" => new byte[8 * 1024 * 1024],
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    [SkippableTheory]
    [InlineData("a bare record")]
    [InlineData("not UTF-8")]
    [InlineData("just past the cap")]
    [InlineData("8 MiB of zeros")]
    public void A_huge_or_garbage_slot_on_the_server_is_kept_aside_and_the_slot_starts_afresh(string kind)
    {
        var contents = DamagedSlot(kind);
        var calls = Machine();
        calls.SignIn();
        // Written after the sign-in, which creates the folder this file goes into.
        File.WriteAllBytes(ServerSlot, contents);

        var (status, data) = calls.OpenAndRead();

        Assert.Equal((GameServiceStatus.Success, 0), (status, data.Length));
        Assert.False(File.Exists(ServerSlot));
        var kept = Assert.Single(ServerConflicts());
        // The name set aside starts with the slot's name and "damaged" and goes on with a part the
        // test does not fix.
        Assert.StartsWith(SlotName + " damaged ", kept, StringComparison.Ordinal);
        // Even the oversized slots must be kept byte for byte, not cut off at the size limit.
        Assert.Equal(contents, File.ReadAllBytes(Path.Combine(ServerFolder, "conflicts", kept)));
        Assert.Contains(log.At(LogLevel.Warning), e => e.Message.Contains("is refused", StringComparison.Ordinal));
        // Opened again to show that the slot is usable once the damaged file is out of the way.
        var (_, slot) = calls.Open();
        Assert.Equal(GameServiceStatus.Success, calls.Commit(slot!, Bytes("1,en,0,1,Ada,1"), 1).Status);
    }
}
