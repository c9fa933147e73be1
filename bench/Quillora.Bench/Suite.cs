/*
 * Measures the game's speed, memory use and start-up, and collects the results as table rows, many
 * of them beside a simpler baseline measured in the same run. The measuring methods append to one
 * shared list through Add, and Table turns a sequence of rows into Markdown. Recording has to come
 * before the window runs: LevelScreenHeadless returns the word and the two script paths that
 * Window takes, and RecordScreens returns the list that Screens replays. For the window runs,
 * Alternate collects reports from the game and the bare program in turn, and FrameRow reduces them
 * to medians and a verdict. The time formatters take nanoseconds, so figures held in microseconds
 * or milliseconds are scaled up before they are printed.
 */
using System.Globalization;
using Quillora.Bench.Screens;
using Quillora.Game.Puzzle;
using Quillora.Platform.UI;

namespace Quillora.Bench;

/// <summary>One line of the results table. <see cref="Met"/> is null for figures that only report.</summary>
internal sealed record Row(string Figure, string Game, string Limit, string Ratio, string Target, bool? Met);

/// <summary>The plain runner: every figure measured side by side with its limit in the same run.</summary>
internal sealed class Suite(SuiteOptions options)
{
    /// <summary>
    /// Keeps the decimal point and digit grouping of the formatting helpers below the same whatever
    /// the machine's locale.
    /// </summary>
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>
    /// Rows stay in the order they were measured and are not cleared between calls, so calling a
    /// measuring method twice on one suite lists its figures twice.
    /// </summary>
    public List<Row> Rows { get; } = [];

    // Each a ratio of the game's figure to its limit's in the same run.
    private const double FrameTarget = 1.2;
    /// <summary>
    /// Judges only the loading-screen start-up row; the other start-up rows merely report. The "≤
    /// 1.1×" printed there is a separate literal, so change both together.
    /// </summary>
    private const double StartupTarget = 1.1;
    /// <summary>
    /// Applies to peak RSS only. Its printed target is a separate literal too.
    /// </summary>
    private const double MemoryTarget = 1.1;
    /// <summary>
    /// Decides the verdict of the main content-parse row; the rows for its halves and for growth do
    /// not use it.
    /// </summary>
    private const double ParseTarget = 1.2;

    /// <summary>
    /// Echoes each figure to standard error as soon as it is known, so a long run shows progress.
    /// The echo leaves out the target and the verdict, which appear only in the table.
    /// </summary>
    private void Add(Row row)
    {
        Rows.Add(row);
        Console.Error.WriteLine($"  {row.Figure}: {row.Game} (limit {row.Limit}, ratio {row.Ratio})");
    }

    // ---- headless ----

    public void Framework()
    {
        var screen = FrameworkScreen.Build();
        var renderer = new NullRenderer();
        // Steps the world well past its start, so that the allocation figures below describe
        // steady frames and not first-use work.
        for (var i = 0; i < 2_000; i++) screen.Step();
        void StepAndDraw()
        {
            screen.Step();
            DrawList.Render(screen.World, renderer);
        }
        // The four measurements share one screen and run one after the other, so each continues
        // from the state the previous one left.
        var step = Measure.NanosPerCall(screen.Step, options.FrameworkFrames, options.Rounds);
        var stepDraw = Measure.NanosPerCall(StepAndDraw, options.FrameworkFrames, options.Rounds);
        var bytes = Measure.BytesPerCall(screen.Step, options.AllocationFrames);
        var bytesDraw = Measure.BytesPerCall(StepAndDraw, options.AllocationFrames);
        var shape = $"{screen.ObjectCount} objects, {screen.TweenCount} tweens, {screen.RoutineCount} routines";
        Add(new Row($"Framework frame, headless ({shape}): World.Step", Micro(step), "—", "—", "report", null));
        Add(new Row("Framework frame + draw-list walk into a null renderer", Micro(stepDraw), "—", "—", "report", null));
        // The verdict needs exactly zero bytes from both measurements; an allocation in the
        // draw-list walk alone is enough to fail it.
        Add(new Row($"Framework allocations per steady frame ({options.AllocationFrames:N0} frames, step / step + draw list)",
            $"{Bytes(bytes)} / {Bytes(bytesDraw)}", "0 B", "—", "0 B", bytes == 0 && bytesDraw == 0));
    }

    public void ContentParse()
    {
        // Both sides read this same file, and it must outlive every timing below; it is disposed
        // when the method returns.
        using var file = new ContentFile();
        // Warm both sides until the parser's methods have been recompiled optimised (the runtime does
        // that after 30 calls, in the background), as they are in a game that has run a while.
        for (var i = 0; i < 40; i++)
        {
            ContentParseBenchmarks.Baseline(file);
            ContentParseBenchmarks.Game(file);
        }
        // Gives the background recompilation started by the warm-up half a second before any
        // timing, so it does not compete with the first rounds.
        Thread.Sleep(500);
        // Alternating rounds with a collection before each, so both sides see the same machine and heap.
        var baseline = new List<double>();
        var game = new List<double>();
        var ratios = new List<double>();
        for (var r = 0; r < options.ParseRounds; r++)
        {
            // Baseline and game run back to back and their ratio is taken within the round, so a
            // slow spell of the machine tends to hit both halves of a pair.
            var b = Timed(() => ContentParseBenchmarks.Baseline(file));
            var g = Timed(() => ContentParseBenchmarks.Game(file));
            baseline.Add(b);
            game.Add(g);
            ratios.Add(g / b);
        }
        // The median of the per-round ratios is not the ratio of the two medians printed beside
        // it. With baseline/game rounds of 10/12, 20/22 and 10/15 ms, the row shows 15 ms against
        // 10 ms, but the ratio is the median of 1.2, 1.1 and 1.5, which is 1.20× and meets the
        // target.
        var ratio = Measure.Median(ratios);
        // The two halves of each side apart: reading the text, then cutting it up.
        var read = new List<double>();
        var readAll = new List<double>();
        for (var r = 0; r < options.ParseRounds; r++)
        {
            // Reading is timed in rounds of its own, after the whole parses, so these samples do
            // not pair up with the ones above.
            readAll.Add(Timed(() => File.ReadAllText(file.FilePath)));
            read.Add(Timed(() => ContentParseBenchmarks.Read(file)));
        }
        Add(new Row($"Content parse, {ContentFile.LineCount:N0} lines (game's reader vs ReadAllText + split at line feeds)",
            Milli(Measure.Median(game)), Milli(Measure.Median(baseline)), Ratio(ratio), "≤ 1.2×", ratio <= ParseTarget));
        var (gr, br) = (Measure.Median(read), Measure.Median(readAll));
        // Cutting is not timed directly: it is the whole parse's median less the reading median. A
        // game median of 15 ms with 4 ms of reading gives 11 ms of cutting. Since the two medians
        // come from different rounds, take the result as an estimate.
        var (gp, bp) = (Measure.Median(game) - gr, Measure.Median(baseline) - br);
        Add(new Row("Content parse, its halves: reading the text (resource store / ReadAllText) and cutting it (level parser / split)",
            $"{Milli(gr)} + {Milli(gp)}", $"{Milli(br)} + {Milli(bp)}", $"{Ratio(gr / br)} + {Ratio(gp / bp)}", "report", null));
    }

    /// <summary>
    /// How the parse grows with the file (time, bytes allocated while parsing, and what the result
    /// holds on to), and how one flush of the real store grows with its keys.
    /// </summary>
    public void Growth()
    {
        // Small files get more rounds because each one is short, and the largest gets fewer, but
        // never under three. The default ParseRounds of 21 gives 210, 21 and 5 rounds; the quick
        // value of 5 gives 50, 5 and 3.
        foreach (var (lines, rounds) in new[] { (1_000, options.ParseRounds * 10), (100_000, options.ParseRounds), (1_000_000, Math.Max(3, options.ParseRounds / 4)) })
        {
            using var file = new ContentFile(lines);
            // A short warm-up for each size, so the first timed round does not also pay for first
            // use of a new file.
            for (var i = 0; i < 3; i++)
            {
                ContentParseBenchmarks.Baseline(file);
                ContentParseBenchmarks.Game(file);
            }
            var baseline = new List<double>();
            var game = new List<double>();
            for (var r = 0; r < rounds; r++)
            {
                baseline.Add(Timed(() => ContentParseBenchmarks.Baseline(file)));
                game.Add(Timed(() => ContentParseBenchmarks.Game(file)));
            }
            // Measured once per side, not as a median. These calls return the parsed result, which
            // Memory needs in order to keep it alive while it reads the heap.
            var (gameAllocated, gameHeld) = Memory(() => ContentParseBenchmarks.ParseResult(file));
            var (baseAllocated, baseHeld) = Memory(() => ContentParseBenchmarks.SplitResult(file));
            var g = Measure.Median(game);
            var b = Measure.Median(baseline);
            Add(new Row($"Growth: content parse, {lines:N0} lines, time (median of {rounds})", Duration(g), Duration(b), Ratio(g / b), "report", null));
            // The ratio compares only the bytes held; the allocated totals are shown for
            // information.
            Add(new Row($"Growth: content parse, {lines:N0} lines, bytes allocated / held by the result (ratio: held)", $"{Size(gameAllocated)} / {Size(gameHeld)}",
                $"{Size(baseAllocated)} / {Size(baseHeld)}", Ratio(gameHeld / (double)baseHeld), "report", null));
        }
        foreach (var keys in new[] { 10, 10_000 })
        {
            // Flush and plain write are timed alternately inside this call, which also drops two
            // warm-up rounds and throws if the store reports a failed save, so a row is never
            // built from saves that did not happen.
            var (flush, write, bytes) = StoreFlush.Time(keys, options.FlushRounds);
            Add(new Row($"Growth: one flush of the file store, {keys:N0} keys ({bytes:N0} B file; limit: the same bytes written, synced and renamed)",
                Duration(flush), Duration(write), Ratio(flush / write), "report", null));
        }
    }

    /// <summary>Bytes allocated on this thread while <paramref name="make"/> runs, and the heap it leaves behind while its result lives.</summary>
    private static (long Allocated, long Held) Memory(Func<object> make)
    {
        // The second collection reclaims objects whose finalizers ran after the first, so old
        // garbage does not vanish during the measurement and make the held figure too small.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var heap = GC.GetTotalMemory(true);
        // Counts only the current thread, so anything the delegate allocated on other threads
        // would be missing from the allocated figure, though it would still show in the held one.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var result = make();
        // Has to be read before the forced collection on the next line, so the total covers only
        // the delegate's own work.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        var held = GC.GetTotalMemory(true) - heap;
        // Without this the runtime may treat the result as dead once it is last used, and the
        // collection above could free the very objects being weighed.
        GC.KeepAlive(result);
        return (allocated, held);
    }

    /// <summary>
    /// Collects before starting the clock, so an action does not pay for garbage left by the one
    /// before it. Collections the action itself triggers do count. Returns nanoseconds.
    /// </summary>
    private static double Timed(Action action)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        action();
        return System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalNanoseconds;
    }

    /// <summary>Headless speed and allocations of the level screen; also records what it draws for the bare program.</summary>
    public (string Word, string RestScript, string AnimatedScript) LevelScreenHeadless(string scriptFolder)
    {
        using var level = LevelScreen.Open(LevelScreen.AssetsRoot);
        // Read from the opened level and returned, so that Window can pass the same word to the
        // game's animated run.
        var word = GameManager.Instance.choosenWord;
        var rest = new DrawScript();
        // Captured straight after opening, before any of the steps below, so the rest script holds
        // this single frame.
        rest.Capture(level.World);
        var restScript = Path.Combine(scriptFolder, "rest.json");
        rest.Write(restScript);

        // Runs 600 frames unmeasured first, so that work done only at the beginning does not count
        // as a steady frame's allocation.
        level.Frames(600);
        var bytes = Measure.BytesPerCall(level.Step, 600);
        var fps = Measure.CallsPerSecond(level.Step, options.FpsSeconds);
        Add(new Row("Allocations per steady frame, level screen at rest, headless (600 frames)", Bytes(bytes), "0 B", "—", "0 B", bytes == 0));
        Add(new Row("Headless speed, level screen at rest, no drawing", Fps(fps), "—", "—", "report", null));

        // Changes the same level for good: everything measured at rest must come before this call.
        level.OpenCongratulations();
        var animated = new DrawScript();
        // Steps before each capture, so the script starts with the first frame after the page
        // opens and holds 120 consecutive frames.
        for (var i = 0; i < 120; i++)
        {
            level.Step();
            animated.Capture(level.World);
        }
        var animatedScript = Path.Combine(scriptFolder, "animated.json");
        animated.Write(animatedScript);
        // Carries on from the 120 recorded frames and calls only Step, so the cost of capturing is
        // not part of the figure.
        var animatedBytes = Measure.BytesPerCall(level.Step, 600);
        var animatedFps = Measure.CallsPerSecond(level.Step, options.FpsSeconds);
        Add(new Row("Headless speed, congratulations page with bouncing letters, no drawing", Fps(animatedFps), "—", "—", "report", null));
        Add(new Row("Allocations per frame, congratulations page with bouncing letters, headless", Bytes(animatedBytes), "—", "—", "report", null));
        Console.Error.WriteLine($"  recorded {rest.CallsPerFrame} draw calls at rest, {animated.CallsPerFrame} on the congratulations page; word '{word}'");
        return (word, restScript, animatedScript);
    }

    /// <summary>A scenario recorded headless: the bare program's script and the frames the game times.</summary>
    public sealed record RecordedScreen(Scenario Scenario, string Script, int Frames);

    /// <summary>Records every scenario's timed frames headless, for the bare program.</summary>
    public List<RecordedScreen> RecordScreens(string scriptFolder, string? only = null)
    {
        var recorded = new List<RecordedScreen>();
        for (var i = 0; i < Scenario.All.Count; i++)
        {
            var scenario = Scenario.All[i];
            // Matches any part of the figure's name, ignoring case; null records everything, and
            // text that matches nothing gives an empty list.
            if (only != null && !scenario.Figure.Contains(only, StringComparison.OrdinalIgnoreCase)) continue;
            var script = ScenarioWorld.Record(scenario, LevelScreen.AssetsRoot);
            // The number is the scenario's position in the full list, not among those recorded, so
            // a scenario keeps its file name under a filter: the fourth is screen-3.json even when
            // recorded alone.
            var file = Path.Combine(scriptFolder, $"screen-{i}.json");
            script.Write(file);
            // A transient is timed over exactly the frames recorded, since it plays once and then
            // stops. A rest script holds one frame and a loop's holds one cycle, so their length
            // says nothing about how many frames to time, and the option decides.
            var frames = scenario.Motion == Motion.Transient ? script.FrameCount : options.ScreenFrames;
            recorded.Add(new RecordedScreen(scenario, file, frames));
            Console.Error.WriteLine($"  recorded {scenario.Figure}: {script.FrameCount} frames, {script.CallsPerFrame} draw calls in the first, " +
                $"{script.TextSizes(BareWindowScale)} text sizes in the window");
        }
        return recorded;
    }

    /// <summary>How much the bare program's 540×960 window scales the 720×1280 canvas.</summary>
    private const float BareWindowScale = 0.75f;

    /// <summary>Frame cost of every recorded scenario against the bare program replaying it; allocations of those at rest.</summary>
    public void Screens(HostRuns runs, IReadOnlyList<RecordedScreen> screens)
    {
        foreach (var screen in screens)
        {
            var transient = screen.Scenario.Motion == Motion.Transient;
            // The bare program settles before timing a rest or loop screen with the scenario
            // settle count, while a transient leaves the settling argument at its default and asks
            // for fully optimised code instead.
            var timed = Alternate(() => runs.GameScenario(screen.Scenario, screen.Frames),
                () => transient
                    ? runs.Bare(screen.Frames, screen.Script, extra: HostRuns.FullyOptimised)
                    : runs.Bare(screen.Frames, screen.Script, HostRuns.ScreenSettleFrames), options.ScreenRuns);
            var what = screen.Scenario.Motion switch
            {
                Motion.Rest => $"median of {screen.Frames}",
                Motion.Loop => $"median of {screen.Frames}, the animation's whole cycle replayed",
                _ => $"median of its {screen.Frames} frames",
            };
            // An opening is the first drawing of its frames in the game's run (new text sizes among
            // them); the bare program replaying its recording from the first frame, with no settling,
            // shows what that first drawing costs any program.
            var cold = transient ? runs.Bare(screen.Frames, screen.Script, 0, HostRuns.FullyOptimised).CpuMedianUs : (double?)null;
            // The cold figure only adds text to the bare column; the ratio and verdict still use
            // the alternating runs. It is null for rest and loop screens.
            FrameRow($"Frame cost, {screen.Scenario.Figure} ({what})", timed, cold);
            // Only scenarios marked as rest are held to zero allocations; the others end with
            // their frame-cost row.
            if (!screen.Scenario.CountsAsRest) continue;
            var alloc = Measure.Median(timed.Game.Select(r => r.AllocatedPerFrame).ToArray());
            Add(new Row($"Allocations per steady frame, {screen.Scenario.Figure}, in the window", Bytes(alloc), "0 B", "—", "0 B", alloc == 0));
        }
    }

    // ---- window programs ----

    public void Window(HostRuns runs, string word, string restScript, string animatedScript)
    {
        // Start-up: one untimed launch each to warm the disk cache, then alternating timed launches.
        runs.GameLoadingStartup();
        runs.GameStartup();
        runs.BareStartup();
        runs.BareLevelStartup(restScript);
        var game = new List<double>();
        var gameLoading = new List<double>();
        var gameLevel = new List<double>();
        var bare = new List<double>();
        var bareLevel = new List<double>();
        for (var i = 0; i < options.StartupRuns; i++)
        {
            // One launch yields two times, the window's first frame and the loading screen's; the
            // level's first frame needs a separate launch below.
            var (first, loading) = runs.GameLoadingStartup();
            game.Add(first);
            gameLoading.Add(loading);
            gameLevel.Add(runs.GameStartup().LevelFrame);
            bare.Add(runs.BareStartup());
            bareLevel.Add(runs.BareLevelStartup(restScript));
        }
        // Both the loading-screen row and the first-frame row are compared with this one median,
        // while the level row has its own baseline that loads the same textures and fonts.
        var b = Measure.Median(bare);
        var g = Measure.Median(gameLoading);
        // Start-up times are in milliseconds, so they are multiplied by 1e6 for Milli; the ratio
        // needs no scaling. A game median of 220 ms against 200 ms is 1.10×, right at the limit.
        Add(new Row($"Start-up, process start to the first presented frame of the loading screen (median of {options.StartupRuns}; bare: its first frame)",
            Milli(g * 1e6), Milli(b * 1e6), Ratio(g / b), "≤ 1.1×", g / b <= StartupTarget));
        var gf = Measure.Median(game);
        Add(new Row("Start-up, process start to the game's first presented frame (the window's, before the world is loaded)", Milli(gf * 1e6), Milli(b * 1e6), Ratio(gf / b), "report", null));
        var gl = Measure.Median(gameLevel);
        var bl = Measure.Median(bareLevel);
        Add(new Row("Start-up, process start to first frame of the level screen (bare: same frame, same textures and fonts)", Milli(gl * 1e6), Milli(bl * 1e6), Ratio(gl / bl), "report", null));

        var frames = options.WindowFrames;
        // These reports feed several rows: frame cost, wall time, allocations, peak memory and
        // heap all come from the same at-rest runs, so they describe the same processes.
        var rest = Alternate(() => runs.GameAtRest(frames), () => runs.Bare(frames, restScript));
        var animated = Alternate(() => runs.GameAnimated(frames, word), () => runs.Bare(frames, animatedScript));
        FrameRow($"Frame cost, level screen at rest (main-thread CPU, update + draw, median of {frames})", rest);
        FrameRow("Frame cost, congratulations page with tweens and bouncing letters", animated);
        // Wall time includes presenting, unlike the CPU time FrameRow judges, so this row only
        // reports.
        var restWall = (Measure.Median(rest.Game.Select(r => r.FrameMedianUs).ToArray()), Measure.Median(rest.Bare.Select(r => r.FrameMedianUs).ToArray()));
        Add(new Row("Whole frame incl. presenting, level screen at rest (wall, median)", Micro(restWall.Item1 * 1000), Micro(restWall.Item2 * 1000), Ratio(restWall.Item1 / restWall.Item2), "report", null));

        var alloc = Measure.Median(rest.Game.Select(r => r.AllocatedPerFrame).ToArray());
        Add(new Row($"Allocations per steady frame, level screen at rest, in the window ({frames} frames)", Bytes(alloc), "0 B", "—", "0 B", alloc == 0));
        var rssGame = Measure.Median(rest.Game.Select(r => (double)r.PeakRssKb).ToArray());
        var rssBare = Measure.Median(rest.Bare.Select(r => (double)r.PeakRssKb).ToArray());
        Add(new Row("Peak RSS, level screen at rest", Mega(rssGame), Mega(rssBare), Ratio(rssGame / rssBare), "≤ 1.1×", rssGame / rssBare <= MemoryTarget));
        // Where the difference lies: the managed heap (live objects) and what the collector has committed for it.
        var heap = (Measure.Median(rest.Game.Select(r => (double)r.ManagedHeapKb).ToArray()), Measure.Median(rest.Bare.Select(r => (double)r.ManagedHeapKb).ToArray()));
        var committed = (Measure.Median(rest.Game.Select(r => (double)r.GcCommittedKb).ToArray()), Measure.Median(rest.Bare.Select(r => (double)r.GcCommittedKb).ToArray()));
        Add(new Row("Managed heap / committed by the collector, level screen at rest", $"{Mega(heap.Item1)} / {Mega(committed.Item1)}",
            $"{Mega(heap.Item2)} / {Mega(committed.Item2)}", "—", "report", null));
        Idle(runs, restScript);
        // Takes the clock name from the first game run only, so at least one window run is
        // required. The note warns that the frame costs came from something other than per-thread
        // CPU time.
        var clock = rest.Game[0].Clock;
        if (clock != "thread-cpu") Console.Error.WriteLine($"  note: frame cost measured with the {clock} clock");
    }

    /// <summary>CPU of an ordinary run with the level screen at rest, against the bare program redrawing it at 60 Hz.</summary>
    public void Idle(HostRuns runs, string restScript)
    {
        // Each sample waits IdleSettle before this span begins, so with the defaults two runs of
        // two programs take at least 2 × 2 × (5 + 10) = 60 seconds.
        var span = TimeSpan.FromSeconds(options.IdleSeconds);
        var game = new List<double>();
        var bare = new List<double>();
        for (var i = 0; i < options.IdleRuns; i++)
        {
            game.Add(runs.GameIdleCpu(IdleSettle, span));
            bare.Add(runs.BareIdleCpu(restScript, IdleSettle, span));
        }
        var g = Measure.Median(game);
        var b = Measure.Median(bare);
        // The verdict looks at the game's own percentage, not the ratio: 1.8 % passes even if the
        // bare program used 0.9 % and the ratio reads 2.00×.
        Add(new Row($"CPU at rest, level screen, ordinary run (% of one core over {options.IdleSeconds:F0} s, from /proc; bare: redrawing at 60 Hz)",
            Percent(g), Percent(b), Ratio(g / b), "≤ 2 %", g <= 2));
    }

    /// <summary>Long enough for the window to come up and the level screen's opening tweens to end.</summary>
    private static readonly TimeSpan IdleSettle = TimeSpan.FromSeconds(5);

    /// <summary>
    /// Takes the median over runs of each run's own per-frame median, so one disturbed run out of
    /// three cannot decide the result. Only the CPU ratio is judged; update time, draw calls and
    /// texture binds are there to explain it. Inputs are in microseconds, hence the factor of 1000.
    /// </summary>
    private void FrameRow(string figure, (List<FrameReport> Game, List<FrameReport> Bare) runs, double? coldBare = null)
    {
        var g = Measure.Median(runs.Game.Select(r => r.CpuMedianUs).ToArray());
        var b = Measure.Median(runs.Bare.Select(r => r.CpuMedianUs).ToArray());
        // The update's share (median of the per-frame update times), so a miss shows which half it is in.
        var gu = Measure.Median(runs.Game.Select(r => r.UpdateMedianUs).ToArray());
        var bu = Measure.Median(runs.Bare.Select(r => r.UpdateMedianUs).ToArray());
        // And the graphics calls per frame (draw calls / texture binds), which the GL driver spends main-thread time on.
        var gd = Measure.Median(runs.Game.Select(r => r.DrawCalls).ToArray());
        var bd = Measure.Median(runs.Bare.Select(r => r.DrawCalls).ToArray());
        var gt = Measure.Median(runs.Game.Select(r => r.TextureBinds).ToArray());
        var bt = Measure.Median(runs.Bare.Select(r => r.TextureBinds).ToArray());
        // An absent cold figure leaves no trace in the row, whereas a measured zero would still be
        // printed.
        var cold = coldBare is { } c ? $"; first drawing {Micro(c * 1000)}" : "";
        Add(new Row(figure, $"{Micro(g * 1000)} (update {Micro(gu * 1000)}; {gd:F0} / {gt:F0} calls)", $"{Micro(b * 1000)} (update {Micro(bu * 1000)}; {bd:F0} / {bt:F0} calls{cold})",
            Ratio(g / b), "≤ 1.2×", g / b <= FrameTarget));
    }

    /// <summary>
    /// Runs game, bare, game, bare and so on, so that a machine warming up or slowing down affects
    /// both sides alike. Without an explicit count it uses WindowRuns.
    /// </summary>
    private (List<FrameReport> Game, List<FrameReport> Bare) Alternate(Func<FrameReport> game, Func<FrameReport> bare, int? runs = null)
    {
        var g = new List<FrameReport>();
        var b = new List<FrameReport>();
        for (var i = 0; i < (runs ?? options.WindowRuns); i++)
        {
            g.Add(game());
            b.Add(bare());
        }
        return (g, b);
    }

    // ---- formatting ----

    private static string Micro(double ns) => (ns / 1000).ToString(ns < 10_000 ? "F2" : "F1", Inv) + " µs";
    /// <summary>
    /// Expects nanoseconds, like Micro and Duration.
    /// </summary>
    private static string Milli(double ns) => (ns / 1e6).ToString("F1", Inv) + " ms";
    /// <summary>
    /// Whole numbers print without decimals, so a true zero reads "0 B" while an average of 0.04
    /// reads "0.0 B"; that decimal shows why a row that looks like zero missed its target.
    /// </summary>
    private static string Bytes(double b) => b.ToString(b == Math.Floor(b) ? "F0" : "F1", Inv) + " B";
    private static string Fps(double f) => f.ToString("N0", Inv) + " fps";
    /// <summary>
    /// Switches unit at one millisecond: 999,000 ns prints as "999.0 µs" and 1,000,000 ns as "1.0
    /// ms".
    /// </summary>
    private static string Duration(double ns) => ns < 1e6 ? Micro(ns) : Milli(ns);
    /// <summary>
    /// The shift binds tighter than the comparison, so the limit is 1,048,576 bytes; 1,536 bytes
    /// prints as "1.5 kB".
    /// </summary>
    private static string Size(long bytes) => bytes < 1 << 20 ? (bytes / 1024.0).ToString("F1", Inv) + " kB" : (bytes / 1048576.0).ToString("F1", Inv) + " MB";
    /// <summary>
    /// Takes kilobytes, not bytes: 204,800 prints as "200 MB".
    /// </summary>
    private static string Mega(double kb) => (kb / 1024).ToString("F0", Inv) + " MB";
    private static string Percent(double p) => p.ToString("F1", Inv) + " %";
    private static string Ratio(double r) => r.ToString("F2", Inv) + "×";

    /// <summary>
    /// Works on the rows it is given, not on the suite's own list. A null verdict becomes a dash,
    /// so report-only figures cannot be mistaken for passes, and a miss is set in bold.
    /// </summary>
    public static string Table(IEnumerable<Row> rows)
    {
        var lines = new List<string>
        {
            "| figure | game | limit | ratio | target | met |",
            "|---|---|---|---|---|---|",
        };
        foreach (var r in rows)
            lines.Add($"| {r.Figure} | {r.Game} | {r.Limit} | {r.Ratio} | {r.Target} | {(r.Met is { } m ? (m ? "yes" : "**no**") : "—")} |");
        return string.Join('\n', lines);
    }
}

/// <summary>Sizes of the runs; <see cref="Quick"/> trades precision for a shorter run.</summary>
internal sealed record SuiteOptions
{
    public int Rounds { get; init; } = 9;
    public int FrameworkFrames { get; init; } = 5_000;
    public int AllocationFrames { get; init; } = 10_000;
    /// <summary>
    /// Growth derives its round counts from this too, so raising it lengthens the small-file
    /// timings tenfold as much.
    /// </summary>
    public int ParseRounds { get; init; } = 21;
    public double FpsSeconds { get; init; } = 3;
    public int StartupRuns { get; init; } = 5;
    /// <summary>
    /// Quick leaves this alone, so a short run still times 600 frames per launch and saves time
    /// through fewer launches.
    /// </summary>
    public int WindowFrames { get; init; } = 600;
    public int WindowRuns { get; init; } = 3;
    public double IdleSeconds { get; init; } = 10;
    public int IdleRuns { get; init; } = 2;
    /// <summary>
    /// Has no effect on transient scenarios, whose frame count comes from their recording.
    /// </summary>
    public int ScreenFrames { get; init; } = 120;
    public int ScreenRuns { get; init; } = 2;
    public int FlushRounds { get; init; } = 21;

    /// <summary>
    /// One shared instance, which is fine because the properties can be set only during
    /// initialisation; use a with expression to vary it. Options not listed here keep their
    /// defaults.
    /// </summary>
    public static SuiteOptions Quick { get; } = new()
    {
        Rounds = 3, FrameworkFrames = 2_000, AllocationFrames = 2_000, ParseRounds = 5, FpsSeconds = 1, StartupRuns = 3, WindowRuns = 1, IdleRuns = 1, IdleSeconds = 4, ScreenFrames = 60, ScreenRuns = 1, FlushRounds = 5,
    };
}
