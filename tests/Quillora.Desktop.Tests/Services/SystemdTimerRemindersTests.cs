/*
 * Checks that reminders become pairs of systemd service and timer files with the right times,
 * texts and conditions, and that cancelling, rebooking or leaving the game clears them away. The
 * usual path is that Open builds the service over a temporary folder and a hand-set clock, a
 * ReminderGame or direct Send calls book reminders, and Flush lets the service's worker catch up.
 * Only then do UnitFiles, Read and the recorded systemctl calls show a settled result. SystemdUnit
 * then parses the unit text or hands it to systemd-analyze, and tests that need that tool are
 * skipped where it is missing.
 */
using System.Diagnostics;
using System.Globalization;
using Quillora.Desktop.Services.Reminders;
using Quillora.Desktop.Tests.Support;
using Quillora.Game.Localisation;
using Quillora.Game.Services;
using Quillora.Platform.Logging;
using Quillora.Platform.Services;

namespace Quillora.Desktop.Tests.Services;

/// <summary>
/// Reminders booked as systemd user timers, at a fixed clock, into a unit folder of the test's own.
/// No user systemd runs here: systemctl is a recording stand-in, and the unit files are checked by
/// systemd-analyze, read back by systemd's rules, and run by hand against a real notification daemon.
/// </summary>
public sealed class SystemdTimerRemindersTests : IDisposable
{
    private static readonly DateTime Evening = ReminderGame.Evening;
    /// <summary>
    /// These paths end up in the unit text. The test that really runs the commands swaps busctl and
    /// rm for the ones found on the machine.
    /// </summary>
    private static readonly SystemdTools Tools = new("/usr/bin/systemctl", "/usr/bin/busctl", "/usr/bin/rm");

    /// <summary>
    /// xUnit builds a new instance for each test and each theory row, so the folder, clock and
    /// recorded calls are not shared between them.
    /// </summary>
    private readonly TempFolder folder = new("quillora-timers-");
    private readonly ManualLocalClock clock = new(Evening);
    private readonly RecordingSystemctl systemctl = new();

    public void Dispose() => folder.Dispose();

    private string Root => folder.Path;
    private string UnitFolder => folder["systemd/user"];
    /// <summary>
    /// Lies in a data folder that does not exist at first, so a test that plants something here
    /// creates the parent folder itself.
    /// </summary>
    private string Marker => folder["data/playing"];

    private SystemdTimerNotificationService Open(int? gameProcess = null) =>
        new(UnitFolder, clock, Tools, systemctl, Marker, gameProcess);

    /// <summary>
    /// Sorted by name, and empty when the folder was never made. Tests read index 0 as the earliest
    /// reminder and index 5 as the last, so unit names must sort in the order of their times.
    /// </summary>
    private string[] UnitFiles(string pattern = "*") =>
        Directory.Exists(UnitFolder) ? Directory.GetFiles(UnitFolder, pattern).Select(f => Path.GetFileName(f)).Order().ToArray() : [];

    private string Read(string file) => File.ReadAllText(Path.Combine(UnitFolder, file));

    /// <summary>
    /// The form OnCalendar is expected to hold. The invariant culture keeps the digits and
    /// separators the same whatever language a test or the machine has set.
    /// </summary>
    private static string Stamp(DateTime t) => t.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);

    [SkippableFact]
    public void A_start_up_at_20_00_writes_six_pairs_that_systemd_accepts_firing_at_the_local_times_of_the_series()
    {
        SystemdUnit.RequireAnalyze();
        using var service = Open();
        using (var game = new ReminderGame(service, clock)) game.Start();
        service.Flush();

        // With the start at 20:00 the six reminders fall 2, 16, 24, 48, 72 and 144 hours later:
        // 22:00 the same day, noon the next day, then 20:00 on days 1, 2, 3 and 6.
        var day = Evening.Date;
        DateTime[] expected = [day.AddHours(22), day.AddDays(1).AddHours(12), day.AddDays(1).AddHours(20),
                               day.AddDays(2).AddHours(20), day.AddDays(3).AddHours(20), day.AddDays(6).AddHours(20)];
        var names = expected.Select(t => SystemdReminderUnits.NameFor(t)).ToArray();
        Assert.Equal(names.SelectMany(n => new[] { n + ".service", n + ".timer" }).Order(), UnitFiles());
        // Enabled in as few calls as the worker's pace allows: each reloads the user's systemd.
        Assert.All(systemctl.Calls, c => Assert.StartsWith("--user enable --now ", c, StringComparison.Ordinal));
        // Skipping three words drops "--user enable --now" and leaves the timer names. Joined over
        // all calls they must give the series in time order, however the worker split it into
        // batches.
        Assert.Equal(names.Select(n => n + ".timer"), systemctl.Calls.SelectMany(c => c.Split(' ').Skip(3)));

        var files = UnitFiles().Select(f => Path.Combine(UnitFolder, f)).ToArray();
        // In this POSIX zone string the sign is reversed, so it means three hours ahead of UTC,
        // shown as "+03". The output must be empty as well as the exit code zero, so a mere
        // warning also fails the test.
        var (verified, problems) = SystemdUnit.Analyze(Root, "<+03>-3", ["--user", "verify", .. files]);
        Assert.True(verified == 0 && problems.Trim().Length == 0, problems);

        // The base time makes systemd work out the next firing from the test's clock. Without it
        // the machine's own time would count, and a date already past would have no next firing.
        var calendar = SystemdUnit.Analyze(Root, "<+03>-3",
            ["calendar", "--base-time=" + Stamp(Evening), .. names.Select(n => SystemdUnit.Value(Read(n + ".timer"), "OnCalendar"))]);
        // Splitting into at most two parts cuts only at the colon after the label, so the colons
        // inside the time survive.
        var elapses = calendar.Output.Split('\n').Where(l => l.TrimStart().StartsWith("Next elapse:", StringComparison.Ordinal))
            .Select(l => l.Split(':', 2)[1].Trim()).ToArray();
        Assert.Equal(expected.Select(t => t.ToString("ddd yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) + " +03"), elapses);
    }

    public static TheoryData<string, string> Texts()
    {
        var data = new TheoryData<string, string>();
        foreach (var code in LanguageManager.LanguageCodes)
        {
            var s = LanguageManager.SetFor(code)!;
            foreach (var (title, text) in new[] { (s.Notf_Title_1, s.Notf_Text_1), (s.Notf_Title_2, s.Notf_Text_2),
                                                  (s.Notf_Title_3, s.Notf_Text_3), (s.Notf_Title_4, s.Notf_Text_4),
                                                  (s.Notf_Title_5, s.Notf_Text_5) })
                data.Add(title, text);
        }
        // Everything that could end a word, start another, or be expanded by systemd.
        data.Add("\"Quoted\" 100% $HOME ${USER} %h \\back\\slash\\", "two\nlines\tand a tab; ; echo \\\" ' İıŞşĞğ Привет ß Ñ \u0007");
        // An empty or blank argument disappears from a command line unless it is quoted, which
        // would shift the arguments after it.
        data.Add("", " ");
        return data;
    }

    /// <summary>
    /// Covers the quoting round trip: the units are built directly, ExecStart is split again by
    /// systemd's rules, and the words must equal the list NotifyCommand gives. The content of that
    /// list is the expected value here, so this test does not judge it.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(Texts))]
    public void Every_title_and_text_reaches_the_notification_call_intact(string title, string text)
    {
        SystemdUnit.RequireAnalyze();
        var units = SystemdReminderUnits.Build("quillora-reminder-test", Evening.AddHours(2),
            new DesktopNotification(title, text, DesktopNotification.Normal), Tools, UnitFolder, 4242, Marker);
        // Build only returns text, so the pair is written by hand for systemd-analyze, which reads
        // files.
        Directory.CreateDirectory(UnitFolder);
        File.WriteAllText(Path.Combine(UnitFolder, units.ServiceFile), units.Service);
        File.WriteAllText(Path.Combine(UnitFolder, units.TimerFile), units.Timer);

        var command = SystemdUnit.Command(SystemdUnit.Value(units.Service, "ExecStart"));

        Assert.Equal(SystemdReminderUnits.NotifyCommand(Tools.Busctl, new DesktopNotification(title, text, DesktopNotification.Normal)
            with { Text = text.Replace("\0", "", StringComparison.Ordinal) }), command);
        var (verified, problems) = SystemdUnit.Analyze(Root, "UTC", "--user", "verify",
            Path.Combine(UnitFolder, units.ServiceFile), Path.Combine(UnitFolder, units.TimerFile));
        Assert.True(verified == 0 && problems.Trim().Length == 0, problems);
    }

    [Fact]
    public void A_rebooking_cancels_the_series_before_it_leaving_exactly_one_series_of_six_and_other_units_alone()
    {
        // A unit that does not carry the reminder prefix, standing for the user's own timers. It
        // must outlive the cancel.
        Directory.CreateDirectory(UnitFolder);
        File.WriteAllText(Path.Combine(UnitFolder, "backup.timer"), "[Timer]\nOnCalendar=daily\n");
        using var service = Open();
        using (var game = new ReminderGame(service, clock)) game.Start();
        service.Flush();
        // Taken before the second start, because the rebooking deletes these files and their names
        // are needed for the checks below.
        var first = UnitFiles(SystemdReminderUnits.NamePrefix + "*.timer");
        // Drops the calls of the first booking, so that index 0 below is the first call of the
        // rebooking.
        systemctl.Clear();

        clock.Now = Evening.AddHours(1);
        using (var second = new ReminderGame(service, clock)) second.Start();
        service.Flush();

        // One call must name all six old timers in sorted order, and the reload must follow it
        // directly.
        Assert.Equal($"--user disable --now {string.Join(' ', first)}", systemctl.Calls[0]);
        Assert.Equal("--user daemon-reload", systemctl.Calls[1]);
        var timers = UnitFiles(SystemdReminderUnits.NamePrefix + "*.timer");
        Assert.Equal(6, timers.Length);
        Assert.Equal(6, UnitFiles(SystemdReminderUnits.NamePrefix + "*.service").Length);
        // The second start is one hour later, so its first reminder is due at 1 + 2 = 3 hours and
        // its last at 1 + 144 = 145 hours after the evening.
        Assert.Equal(Stamp(Evening.AddHours(3)), SystemdUnit.Value(Read(timers[0]), "OnCalendar"));
        Assert.Equal(Stamp(Evening.AddHours(145)), SystemdUnit.Value(Read(timers[5]), "OnCalendar"));
        // The offsets 2, 16, 24, 48, 72, 144 and 3, 17, 25, 49, 73, 145 have no time in common, so
        // a shared name could only be a leftover.
        Assert.Empty(first.Intersect(timers));
        Assert.True(File.Exists(Path.Combine(UnitFolder, "backup.timer")));
    }

    [Fact]
    public void A_cancel_right_after_booking_leaves_no_unit_and_no_timer_enabled()
    {
        using var service = Open();
        for (var hours = 1; hours <= 6; hours++)
            service.Send(new ScheduledNotification("t", "x", Evening.AddHours(hours), LocalNotf.ChannelId));
        service.CancelAllScheduled();
        service.Flush();

        // Whatever the worker's pace, the last word on every timer is a disable.
        var lastWord = new Dictionary<string, string>();
        // Calls are walked in order and a later one overwrites an earlier one, so each timer keeps
        // its final verb. Other calls, such as daemon-reload, name no timer and are passed over.
        // If the cancel overtook the booking and nothing was ever enabled, the dictionary is empty
        // and the check still holds.
        foreach (var words in systemctl.Calls.Select(c => c.Split(' ')).Where(w => w[1] is "enable" or "disable"))
            foreach (var timer in words.Skip(3)) lastWord[timer] = words[1];
        Assert.Empty(UnitFiles());
        Assert.All(lastWord.Values, word => Assert.Equal("disable", word));
    }

    [Fact]
    public void A_language_choice_rebooks_the_series_in_the_new_language_from_the_moment_of_the_choice()
    {
        using var service = Open();
        // Kept open for the whole test, unlike in the tests above, because the language is changed
        // through the texts this running game returned.
        using var game = new ReminderGame(service, clock);
        var texts = game.Start();
        clock.Now = Evening.AddMinutes(30);

        texts.setLanguage("ru");
        service.Flush();

        var ru = LanguageManager.SetFor("ru")!;
        var services = UnitFiles(SystemdReminderUnits.NamePrefix + "*.service");
        Assert.Equal(6, services.Length);
        var calls = services.Select(s => SystemdUnit.Command(SystemdUnit.Value(Read(s), "ExecStart"))).ToArray();
        // The series has six reminders but only five texts, so the last one repeats the fifth.
        // Words 12 and 13 of the command are the title and the text; adding an argument before
        // them moves both indexes.
        Assert.Equal([ru.Notf_Title_1, ru.Notf_Title_2, ru.Notf_Title_3, ru.Notf_Title_4, ru.Notf_Title_5, ru.Notf_Title_5],
            calls.Select(c => c[12]));
        Assert.Equal(ru.Notf_Text_1, calls[0][13]);
        // The choice falls 30 minutes after the start and the first reminder 120 minutes after the
        // choice, which gives 150, or 22:30.
        Assert.Equal(Stamp(Evening.AddMinutes(150)), SystemdUnit.Value(Read(services[0].Replace(".service", ".timer", StringComparison.Ordinal)), "OnCalendar"));
    }

    [SkippableFact]
    public void The_service_is_skipped_only_while_the_game_runs_with_its_window_focused()
    {
        SystemdUnit.RequireAnalyze();
        // A process that has already ended supplies an id that really was in use but no longer
        // belongs to a running game.
        var ended = Process.Start(new ProcessStartInfo("true") { UseShellExecute = false })!;
        ended.WaitForExit();
        Directory.CreateDirectory(Path.GetDirectoryName(Marker)!);

        // The first case below runs unfocused with a live process and meets this stale mark, so
        // its reminder must still be shown.
        File.WriteAllText(Marker, ""); // left by a run that crashed while focused
        // Only alive and focused together suppress the reminder. In the third case the mark exists
        // but the process is gone, as after a crash, and the reminder is shown.
        foreach (var (alive, focused, shown) in new[] { (true, false, true), (true, true, false), (false, true, true), (false, false, true) })
        {
            using var service = Open(alive ? Environment.ProcessId : ended.Id);
            service.PlayerIsPlaying = focused;
            service.Send(new ScheduledNotification("t", "x", Evening.AddHours(2), LocalNotf.ChannelId));
            service.Flush();
            var unit = Read(Assert.Single(UnitFiles("*.service")));

            // Evaluates the unit's own conditions against the real file system. Exit code zero
            // means they hold, so systemd would start the service and the reminder would appear.
            var (exitCode, output) = SystemdUnit.Analyze(Root, "UTC", ["condition", .. SystemdUnit.Values(unit, "ConditionPathExists")
                .Select(v => "ConditionPathExists=" + v)]);
            Assert.True((exitCode == 0) == shown, $"alive {alive}, focused {focused}: {output}");
            // The passes share one unit folder and one mark, so each ends by undoing both.
            service.CancelAllScheduled();
            service.PlayerIsPlaying = false;
            Assert.False(File.Exists(Marker));
        }
    }

    [Fact]
    public void The_playing_mark_is_never_written_through_a_link()
    {
        var target = folder.Write("elsewhere.txt", "keep");
        Directory.CreateDirectory(Path.GetDirectoryName(Marker)!);
        using var service = Open();
        // Placed after the service is opened and before the focus is reported, so it is the write
        // of the mark that meets the link.
        File.CreateSymbolicLink(Marker, target);
        // Capture starts just before the focus change, so the single warning counted below comes
        // from the refused write.
        using var log = Log.Capture();

        service.PlayerIsPlaying = true;

        Assert.Equal("keep", File.ReadAllText(target));
        Assert.Single(log.At(LogLevel.Warning));
    }

    [Fact]
    public void Leaving_the_game_removes_the_units_of_reminders_skipped_while_playing_and_keeps_the_rest()
    {
        // Has no using, since disposing is the step under test. Flush is not called either:
        // Dispose itself must have finished the file work by the time it returns.
        var service = Open();
        service.Send(new ScheduledNotification("soon", "x", Evening.AddHours(2), LocalNotf.ChannelId));
        service.Send(new ScheduledNotification("later", "x", Evening.AddHours(16), LocalNotf.ChannelId));
        service.PlayerIsPlaying = true;

        // At 23:00 the reminder for 22:00 has come due during play, while the one for noon the
        // next day is still ahead. No systemd runs here, so the first unit stays on disk until
        // Dispose removes it.
        clock.Now = Evening.AddHours(3);
        service.Dispose();

        var later = SystemdReminderUnits.NameFor(Evening.AddHours(16));
        Assert.Equal([later + ".service", later + ".timer"], UnitFiles());
        Assert.False(File.Exists(Marker));
    }

    [SkippableFact]
    public void A_fired_reminder_reaches_a_real_notification_daemon_and_leaves_nothing_behind()
    {
        NotificationDaemon.RequireTools();
        var busctl = SystemPrograms.Find("busctl")!;
        var rm = SystemPrograms.Find("rm")!;
        // The commands are really run in this test, so busctl and rm must be the machine's own.
        // The systemctl calls still go to the recorder.
        var tools = Tools with { Busctl = busctl, Remove = rm };
        var tr = LanguageManager.SetFor("tr")!;
        using var daemon = new NotificationDaemon();

        // The fallback's notifier, straight over the bus.
        Assert.True(new FreedesktopNotifier(daemon.Address).Show(new DesktopNotification(tr.Notf_Title_2, tr.Notf_Text_2, DesktopNotification.Normal)));
        // The timer's service, its commands run as systemd reads them.
        var service = new SystemdTimerNotificationService(UnitFolder, clock, tools, systemctl, Marker);
        service.RegisterChannel(LocalNotf.Channel);
        // The added line break, quotes, percent sign and dollar sign would come out changed if the
        // unit text were not escaped for systemd.
        service.Send(new ScheduledNotification(tr.Notf_Title_5, tr.Notf_Text_5 + "\n\"100%\" $HOME", Evening.AddHours(2), LocalNotf.ChannelId));
        service.Flush();
        var unit = Read(Assert.Single(UnitFiles("*.service")));
        Run(SystemdUnit.Command(SystemdUnit.Value(unit, "ExecStart")), daemon.Address);
        // Only the clean-up commands that start rm are run; a post command for any other program
        // is filtered out.
        foreach (var post in SystemdUnit.Values(unit, "ExecStartPost").Select(SystemdUnit.Command).Where(c => c[0] == rm))
            Run(post, daemon.Address);

        Assert.Equal(
        [
            new ReceivedNotification("Quillora", tr.Notf_Title_2, tr.Notf_Text_2, "NORMAL"),
            new ReceivedNotification("Quillora", tr.Notf_Title_5, tr.Notf_Text_5 + "\n\"100%\" $HOME", "NORMAL"),
        ], daemon.WaitFor(2));
        // The service file's own rm commands must have deleted both halves of the pair, since
        // nothing was cancelled or disposed.
        Assert.Empty(UnitFiles());
    }

    /// <summary>
    /// The third row has a systemd that answers and still expects the in-game service, so a fixed
    /// clock alone is enough to rule timers out. Exactly one info line is required in each case,
    /// also when timers are used.
    /// </summary>
    [SkippableTheory]
    [InlineData(true, false, typeof(SystemdTimerNotificationService), "systemd user timers")]
    [InlineData(false, false, typeof(InGameNotificationService), "no user systemd is running")]
    [InlineData(true, true, typeof(InGameNotificationService), "clock is fixed")]
    public void The_desktop_books_timers_where_a_user_systemd_answers_and_says_once_when_it_falls_back(bool answers, bool fixedClock, Type kind, string said)
    {
        Skip.IfNot(OperatingSystem.IsLinux());
        Skip.If(SystemPrograms.Find("systemctl") == null || SystemPrograms.Find("busctl") == null);
        using var log = Log.Capture();

        using var service = DesktopReminders.Open(folder["data"], fixedClock ? clock : SystemLocalClock.Instance,
            new RecordingSystemctl { Answers = answers }, UnitFolder);

        Assert.IsType(kind, service);
        Assert.Contains(said, Assert.Single(log.At(LogLevel.Info)).Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Passes each word as a separate argument without a shell, so nothing is expanded or split
    /// again. The bus address sends the call to the test's daemon instead of the user's session.
    /// </summary>
    private static void Run(IReadOnlyList<string> command, string busAddress)
    {
        var info = new ProcessStartInfo(command[0]) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in command.Skip(1)) info.ArgumentList.Add(a);
        info.Environment["DBUS_SESSION_BUS_ADDRESS"] = busAddress;
        using var process = Process.Start(info)!;
        // Read in the background while standard output is read here. Reading one pipe to its end
        // first could hang if the command filled the other.
        var error = process.StandardError.ReadToEndAsync();
        process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(20_000));
        Assert.True(process.ExitCode == 0, string.Join(' ', command) + ": " + error.Result);
    }

    /// <summary>systemctl as a user systemd would answer it, recording the arguments of every call.</summary>
    private sealed class RecordingSystemctl : ICommandRunner
    {
        private readonly List<string> calls = [];

        public bool Answers { get; init; } = true;

        public string[] Calls
        {
            // The service's worker may add a call while the test reads, so access is locked and
            // callers get a copy that cannot change under them.
            get { lock (calls) return calls.ToArray(); }
        }

        public void Clear()
        {
            lock (calls) calls.Clear();
        }

        public CommandResult Run(string program, IReadOnlyList<string> arguments)
        {
            // Recorded before the answer is chosen, so failed calls are kept too. Joining with
            // spaces lets tests split a call back into words, which works because the unit names
            // contain none.
            lock (calls) calls.Add(string.Join(' ', arguments));
            return Answers ? new CommandResult(0, "", "") : new CommandResult(1, "", "Failed to connect to bus: No such file or directory");
        }
    }
}
