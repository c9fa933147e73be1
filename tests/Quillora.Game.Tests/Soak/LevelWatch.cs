using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using Quillora.Game.Core;
using Quillora.Game.Economy;
using Quillora.Game.Localisation;
using Quillora.Game.Menus;
using Quillora.Game.Puzzle;
using Quillora.Game.Tests.Support;
using Quillora.Platform.Logging;
using Quillora.Platform.Scenes;
using Quillora.Platform.UI;

namespace Quillora.Game.Tests.Soak;

/// <summary>
/// Steps the level screen one frame at a time and checks after every frame: no game code failed, every
/// slot's text is the letter of the tile in it and a settled tile sits where it belongs, a locked
/// tile stays put, the wallet and its counter agree and never go below zero, the level never goes
/// down, and nothing of an unloaded screen lives on, moves, or has work booked. It also keeps the
/// view of the screen a player needs: the controller, the word, the tiles, slots and buttons.
/// </summary>
internal sealed class LevelWatch
{
    public const float FrameSeconds = 1f / 60;

    // How far a tile whose moves have ended may be from where it belongs (float sums of tween steps).
    private const float PositionSlack = 0.01f;

    // How long the objects of an unloaded screen stay watched after the switch.
    private const int GraveyardFrames = 120;

    private static readonly FieldInfo CoinListeners =
        typeof(CoinManager).GetField(nameof(CoinManager.CoinRefreshed), BindingFlags.Instance | BindingFlags.NonPublic)
        ?? throw new InvalidOperationException("the wallet's listener field was not found");

    private readonly LevelFixture fixture;
    private readonly World world;
    private readonly Func<string> run;
    private readonly Action<StringBuilder>? context;
    private readonly List<StepFailure> failures = [];

    // The screen being played.
    private string? screenName;
    private GameObject? sentinel;
    private GameObject? canvas;
    private GameController? controller;
    private string word = "";
    private CultureInfo culture = CultureInfo.InvariantCulture;
    private readonly List<WordCell> cells = new(GameController.CellCount);
    private readonly List<BotWordCell> slots = new(GameController.CellCount);
    private TileTrack[] tracks = new TileTrack[GameController.CellCount];
    private readonly WordCell?[] claimed = new WordCell?[GameController.CellCount];
    private int cellChildren = -1;
    private int slotChildren = -1;
    private int canvasChildren = -1;
    private GameObject? canvasLast;
    private int rootCount = -1;
    private GameObject? rootLast;
    private bool tutorialSeen;
    private Label? coinLabel;
    private long screenBuiltAt;

    // Every component seen on the screen's objects (each object carries a probe once seen), and
    // the active buttons among them, gathered when the walk asks for them.
    private readonly List<Component> screenComponents = new(1024);
    private readonly List<Button> buttons = new(64);
    private long buttonsFrame = -1;

    // The components of the last unloaded screen and what they looked like when it went.
    private readonly List<Buried> graveyard = new(1024);
    private long buriedAt = -1;

    private int shownCoin = -1;
    private string shownCoinText = "";
    private int lastCoins = -1;
    private int storedLevel = -1;
    private int managerLevel = -1;

    /// <summary>
    /// Starts watching the open level screen of <paramref name="fixture"/>. <paramref name="run"/>
    /// names the run in failure messages; <paramref name="context"/> adds lines after it.
    /// </summary>
    public LevelWatch(LevelFixture fixture, Func<string> run, Action<StringBuilder>? context = null)
    {
        this.fixture = fixture;
        world = fixture.World;
        this.run = run;
        this.context = context;
        // Failures of game code are collected here and reported after the frame with the run's context.
        fixture.Game.ExpectsFailures = true;
        world.StepFailed += failures.Add;
        OnScreenBuilt();
        ReadLevels(initial: true);
    }

    public long Frame { get; private set; }
    public SoakStats Stats { get; } = new();

    public GameController? Controller => controller is { IsDestroyed: false } c ? c : null;
    public GameObject? Canvas => canvas;
    public string Word => word;
    public CultureInfo Culture => culture;
    public IReadOnlyList<WordCell> Cells => cells;
    public IReadOnlyList<BotWordCell> Slots => slots;

    /// <summary>The buttons on active objects of the screen after the last frame, tiles included.</summary>
    public IReadOnlyList<Button> Buttons
    {
        get
        {
            if (buttonsFrame == Frame) return buttons;
            buttonsFrame = Frame;
            buttons.Clear();
            foreach (var c in screenComponents)
                if (c is Button b && b.IsActiveAndEnabled) buttons.Add(b);
            return buttons;
        }
    }

    /// <summary>True when the screen shows a board with a word.</summary>
    public bool HasBoard => controller is { IsDestroyed: false, hasBoard: true } && word.Length > 0;

    /// <summary>One frame of the game, then every check.</summary>
    public void Step()
    {
        Frame++;
        using (var log = Log.Capture())
        {
            try { world.Step(FrameSeconds); }
            catch (Exception e) { Fail($"an exception escaped the frame: {e}"); }
            if (failures.Count > 0) Fail($"{failures.Count} failure(s) of game code in the frame, the first: {failures[0]}");
            CheckLog(log);
        }
        CheckFrame();
    }

    public void Steps(int frames)
    {
        for (var i = 0; i < frames; i++) Step();
    }

    /// <summary>The placed tile that sits in slot <paramref name="slot"/>, or null.</summary>
    public WordCell? HolderOf(int slot)
    {
        var obj = slots[slot].GameObject;
        foreach (var cell in cells)
            if (cell.goBackBoolean && cell.gObj == obj) return cell;
        return null;
    }

    private void CheckLog(LogCapture log)
    {
        var entries = log.Entries;
        for (var i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e.Level != LogLevel.Error) continue;
            if (e.Message.StartsWith("Screen '" + GameManager.MainMenuName + "' does not exist", StringComparison.Ordinal))
            {
                Stats.MissingMainMenu++;
                continue;
            }
            if (e.Message.Contains("does not exist", StringComparison.Ordinal)) Fail($"error logged: {e.Message}");
        }
    }

    private void CheckFrame()
    {
        if (world.ActiveScreen != screenName || sentinel == null || sentinel.IsDestroyed)
        {
            OnScreenLeft();
            OnScreenBuilt();
        }
        else
        {
            WatchNewRoots();
        }
        if (buriedAt >= 0 && (Frame - buriedAt) % 30 == 0) CheckGraveyard();
        CheckBoard();
        CheckWallet();
        CountFrame();
        ReadLevels(initial: false);
    }

    /// <summary>The screen changed during the last frame: everything of the old one must be gone and stay still.</summary>
    private void OnScreenLeft()
    {
        if (graveyard.Count > 0) CheckGraveyard();
        graveyard.Clear();
        Stats.Switches++;
        var listeners = CoinManager.IsManagerActive() ? CoinListeners.GetValue(CoinManager.Instance) as Delegate : null;
        foreach (var c in screenComponents)
        {
            if (RootOf(c.GameObject).KeepAlive && !c.IsDestroyed) continue;
            if (!c.IsDestroyed || !c.GameObject.IsDestroyed)
                Fail($"{Describe(c)} of the unloaded screen '{screenName}' is still alive");
            if (world.Scheduler.HasDelays(c)) Fail($"{Describe(c)} of the unloaded screen still has delayed calls booked");
            if (world.Scheduler.HasRunningRoutines(c)) Fail($"{Describe(c)} of the unloaded screen still has a running routine");
            if (world.Tweens.HasAliveTweens(c.GameObject)) Fail($"{Describe(c)} of the unloaded screen still has a running tween");
            graveyard.Add(new Buried(c, c.GameObject.LocalPosition, c.GameObject.LocalScale, c.GameObject.Size,
                (c as Label)?.Text, (c as SoakProbe)?.Updates ?? 0));
        }
        if (listeners != null)
            foreach (var d in listeners.GetInvocationList())
                if (d.Target is Component { IsDestroyed: true } gone)
                    Fail($"the wallet still calls {Describe(gone)} of an unloaded screen");
        buriedAt = Frame;
    }

    private void CheckGraveyard()
    {
        foreach (var b in graveyard)
        {
            var c = b.Component;
            var o = c.GameObject;
            if (o.LocalPosition != b.Position || o.LocalScale != b.Scale || o.Size != b.Size)
                Fail($"{Describe(c)} of an unloaded screen still moves ({b.Position} -> {o.LocalPosition}, scale {b.Scale} -> {o.LocalScale}, size {b.Size} -> {o.Size})");
            if (c is Label l && l.Text != b.Text) Fail($"{Describe(c)} of an unloaded screen still changes its text ('{b.Text}' -> '{l.Text}')");
            if (c is SoakProbe p && (p.Updates != b.Updates || p.RanDestroyed))
                Fail($"{Describe(c)} of an unloaded screen still receives per-frame steps");
            if (world.Scheduler.HasDelays(c) || world.Scheduler.HasRunningRoutines(c) || world.Tweens.HasAliveTweens(o))
                Fail($"{Describe(c)} of an unloaded screen has work booked again");
        }
        if (Frame - buriedAt >= GraveyardFrames)
        {
            graveyard.Clear();
            buriedAt = -1;
        }
    }

    /// <summary>Learns the new screen: its sentinel root, controller, word, board lists, and puts probes on its objects.</summary>
    private void OnScreenBuilt()
    {
        screenName = world.ActiveScreen;
        sentinel = null;
        foreach (var root in world.Roots)
            if (!root.KeepAlive) { sentinel = root; break; }
        canvas = world.Find(Popups.CanvasName);
        controller = world.FindObjectOfType<GameController>();
        var manager = GameManager.Instance;
        word = controller is { hasBoard: true } ? manager.choosenWord : "";
        // The soak types lower-case letters too; the content language's culture knows their small forms.
        culture = CultureInfo.GetCultureInfo(GameManager.Instance.contentLanguage);
        cellChildren = slotChildren = -1;
        tutorialSeen = false;
        screenBuiltAt = Frame;
        coinLabel = world.FindObjectOfType<CoinUI>()?.coinText;
        cells.Clear();
        slots.Clear();
        RefreshBoard();
        if (screenName == GameManager.GameSceneName) Stats.LevelScreens++;

        screenComponents.Clear();
        buttonsFrame = -1;
        TrackAll();
    }

    /// <summary>
    /// Popups, clips and copies made since the last frame (a new last child of the canvas or a new
    /// root) get probes and have their components tracked, and count as seen.
    /// </summary>
    private void WatchNewRoots()
    {
        var live = canvas is { IsDestroyed: false };
        var nowCanvas = live ? canvas!.ChildCount : -1;
        var nowCanvasLast = nowCanvas > 0 ? canvas!.GetChild(nowCanvas - 1) : null;
        var roots = world.Roots;
        var nowRootLast = roots.Count > 0 ? roots[^1] : null;
        if (nowCanvas == canvasChildren && nowCanvasLast == canvasLast && roots.Count == rootCount && nowRootLast == rootLast) return;
        TrackAll();
    }

    private void TrackAll()
    {
        foreach (var root in world.Roots)
            if (!root.KeepAlive) Track(root);
        canvasChildren = canvas is { IsDestroyed: false } ? canvas.ChildCount : -1;
        canvasLast = canvasChildren > 0 ? canvas!.GetChild(canvasChildren - 1) : null;
        rootCount = world.Roots.Count;
        rootLast = rootCount > 0 ? world.Roots[^1] : null;
        buttonsFrame = -1;
    }

    /// <summary>Puts a probe on every object of the tree not seen before and tracks its components.</summary>
    private void Track(GameObject obj)
    {
        if (obj.GetComponent<SoakProbe>() == null)
        {
            foreach (var c in obj.Components) screenComponents.Add(c);
            screenComponents.Add(obj.AddComponent<SoakProbe>());
            CountPage(obj);
        }
        for (var i = 0; i < obj.ChildCount; i++) Track(obj.GetChild(i));
    }

    private void CountPage(GameObject obj)
    {
        if (obj.GetComponent<CongratsPage>() != null) Stats.CongratsPages++;
        else if (obj.GetComponent<RateUsPopUp>() != null) Stats.RatingPopups++;
        else if (obj.GetComponent<QuicVideo>() != null) Stats.VideoPopups++;
        else if (obj.GetComponent<MenuScript>() != null) Stats.MenuPopups++;
        else if (obj.GetComponent<VideoClip>() != null) Stats.VideoClips++;
    }

    private void RefreshBoard()
    {
        if (controller is not { IsDestroyed: false, hasBoard: true }) return;
        var grid = controller.wordGrid;
        var row = controller.botWordGrid;
        var gridCount = grid?.ChildCount ?? 0;
        var rowCount = row?.ChildCount ?? 0;
        if (gridCount == cellChildren && rowCount == slotChildren) return;
        if (cellChildren >= 0) Fail($"the board changed its cells or slots while the screen lived ({cellChildren} -> {gridCount} cells, {slotChildren} -> {rowCount} slots)");
        cellChildren = gridCount;
        slotChildren = rowCount;
        cells.Clear();
        slots.Clear();
        for (var i = 0; i < gridCount; i++)
            if (grid!.GetChild(i).GetComponent<WordCell>() is { } cell) cells.Add(cell);
        for (var i = 0; i < rowCount; i++)
            if (row!.GetChild(i).GetComponent<BotWordCell>() is { } slot) slots.Add(slot);
        if (tracks.Length < cells.Count) tracks = new TileTrack[cells.Count];
        Array.Clear(tracks);
        if (slots.Count != word.Length) Fail($"{slots.Count} slots for the {word.Length}-character word '{word}'");
    }

    private void CheckBoard()
    {
        if (controller is not { IsDestroyed: false, hasBoard: true }) return;
        RefreshBoard();
        Array.Clear(claimed);
        for (var i = 0; i < cells.Count; i++)
        {
            var cell = cells[i];
            ref var t = ref tracks[i];
            var obj = cell.GameObject;
            if (cell.goBackBoolean)
            {
                var slotObj = cell.gObj;
                var k = slotObj == null ? -1 : IndexOfSlot(slotObj);
                if (k < 0) Fail($"tile {i} '{cell.myText.Text}' counts as placed but holds no slot of the row");
                if (claimed[k] != null) Fail($"tiles {cells.IndexOf(claimed[k]!)} and {i} both sit in slot {k}");
                claimed[k] = cell;
                var slotText = slots[k].myText.Text;
                if (slotText != cell.myText.Text) Fail($"slot {k} shows '{slotText}' but holds tile {i} '{cell.myText.Text}'");
                // Once its moves have ended a placed tile sits on its slot.
                if (!Near(obj.Position, slotObj!.Position) && !world.Tweens.HasAliveTweens(obj))
                    Fail($"tile {i} '{cell.myText.Text}' stays at {obj.Position}, away from its slot {k} at {slotObj.Position}");
            }
            else
            {
                if (cell.gObj != null) Fail($"tile {i} '{cell.myText.Text}' is at rest but still holds a slot");
                // A tile that has moved comes to rest where it was first tapped.
                if (cell.vectorBoolean && !Near(obj.Position, cell.startPos) && !world.Tweens.HasAliveTweens(obj))
                    Fail($"tile {i} '{cell.myText.Text}' is at rest at {obj.Position}, not where it was first tapped ({cell.startPos})");
            }

            if (cell.isLocked)
            {
                if (!t.Locked)
                {
                    t.Locked = true;
                    t.LockedAtKnown = false;
                    Stats.HintsPlaced++;
                }
                if (!cell.goBackBoolean) Fail($"locked tile {i} '{cell.myText.Text}' is not in a slot");
                else if (!slots[IndexOfSlot(cell.gObj!)].isLock) Fail($"locked tile {i} '{cell.myText.Text}' sits in an unlocked slot");
                if (!t.LockedAtKnown)
                {
                    // It still slides into its slot; from where that ends it never moves.
                    if (!world.Tweens.HasAliveTweens(obj))
                    {
                        t.LockedAt = obj.Position;
                        t.LockedAtKnown = true;
                    }
                }
                else if (obj.Position != t.LockedAt) Fail($"locked tile {i} '{cell.myText.Text}' moved from {t.LockedAt} to {obj.Position}");
            }
            else if (t.Locked) Fail($"tile {i} '{cell.myText.Text}' lost its lock");
        }
        for (var k = 0; k < slots.Count; k++)
        {
            var slot = slots[k];
            if (slot.myText.Text.Length > 0 && claimed[k] == null) Fail($"slot {k} shows '{slot.myText.Text}' but no tile sits in it");
            if (slot.isLock && claimed[k] is not { isLocked: true }) Fail($"slot {k} is locked but holds no locked tile");
        }
    }

    private void CountFrame()
    {
        if (controller is not { IsDestroyed: false } c) return;
        if (!c.hasBoard) Stats.FramesWithoutBoard++;
        if (!tutorialSeen && c.Tutorial_1_Obj is { IsDestroyed: false, ActiveSelf: true })
        {
            tutorialSeen = true;
            Stats.Tutorials++;
        }
    }

    private void CheckWallet()
    {
        if (!CoinManager.IsManagerActive()) return;
        var coin = CoinManager.Instance.coin;
        if (coin < 0) Fail($"the wallet holds {coin} coins");
        var stored = fixture.Store.GetInt(StoredSettings.Coin, 0);
        if (stored < 0) Fail($"the store holds {stored} coins");
        if (coin < Stats.LowestCoins) Stats.LowestCoins = coin;
        // The counter takes the count in its first frame and follows every change after it.
        if (coinLabel is { IsDestroyed: false } label && Frame > screenBuiltAt + 1)
        {
            if (coin != shownCoin)
            {
                shownCoin = coin;
                shownCoinText = coin.ToString(CultureInfo.InvariantCulture);
            }
            if (label.Text != shownCoinText) Fail($"the coin counter shows '{label.Text}' while the wallet holds {coin}");
        }
        // Only hints spend coins; two in one frame take 200.
        if (lastCoins > coin) Stats.HintsPaid += (lastCoins - coin) / GameController.HintCost;
        lastCoins = coin;
    }

    private void ReadLevels(bool initial)
    {
        var stored = fixture.Store.GetInt(StoredSettings.Level, -1);
        var level = GameManager.IsManagerActive() ? GameManager.Instance.level : managerLevel;
        if (!initial)
        {
            if (stored < storedLevel) Fail($"the stored level went down from {storedLevel} to {stored}");
            if (level < managerLevel) Fail($"the level went down from {managerLevel} to {level}");
            if (stored > storedLevel) Stats.LevelsSolved += stored - storedLevel;
        }
        storedLevel = stored;
        managerLevel = level;
    }

    private int IndexOfSlot(GameObject obj)
    {
        for (var k = 0; k < slots.Count; k++)
            if (slots[k].GameObject == obj) return k;
        return -1;
    }

    private static bool Near(Vector3 a, Vector3 b) => MathF.Abs(a.X - b.X) <= PositionSlack && MathF.Abs(a.Y - b.Y) <= PositionSlack;

    private static GameObject RootOf(GameObject obj)
    {
        var o = obj;
        while (o.Parent != null) o = o.Parent;
        return o;
    }

    private static string Describe(Component c) => $"{c.GetType().Name} on '{c.GameObject.Path}'";

    /// <summary>Throws a <see cref="SoakFailure"/> naming the run, the frame and what broke.</summary>
    public void Fail(string what)
    {
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture,
            $"{run()}, step {Frame} (t = {world.Clock.Time:F3} s, screen '{world.ActiveScreen}', language '{LanguageManager.Instance._language}', word '{word}'): {what}");
        sb.AppendLine();
        context?.Invoke(sb);
        throw new SoakFailure(sb.ToString());
    }

    private struct TileTrack
    {
        public bool Locked;
        public bool LockedAtKnown;
        public Vector3 LockedAt;
    }

    private readonly record struct Buried(Component Component, Vector3 Position, Vector3 Scale, Vector2 Size, string? Text, int Updates);
}


/// <summary>Counts the per-frame steps its object receives.</summary>
internal sealed class SoakProbe : Component
{
    public int Updates { get; private set; }
    public bool RanDestroyed { get; private set; }

    protected override void Update()
    {
        Updates++;
        if (IsDestroyed || GameObject.IsDestroyed) RanDestroyed = true;
    }
}

internal sealed class SoakFailure(string message) : Exception(message);

internal sealed class SoakStats
{
    public long Events;
    public int Reloads;
    public int Escapes;
    public int MissingMainMenu;
    public int Switches;
    public int LevelScreens;
    public int LevelsSolved;
    public int HintsPaid;
    public int HintsPlaced;
    public int CoinsEarned;
    public int Tutorials;
    public long FramesWithoutBoard;
    public int CongratsPages;
    public int RatingPopups;
    public int VideoPopups;
    public int MenuPopups;
    public int VideoClips;
    public int LowestCoins = int.MaxValue;
    public int CongratsTaps;
    public int RatingTaps;
    public int VideoOfferTaps;
    public int MenuTaps;
    public int VideoClipTaps;

    /// <summary>True when every page opened and took a tap on one of its buttons, and the screen was reloaded.</summary>
    public bool ReachedEverything =>
        CongratsTaps > 0 && RatingTaps > 0 && VideoOfferTaps > 0 && MenuTaps > 0 && VideoClipTaps > 0 && HintsPlaced > 0 && Reloads > 0;

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture,
            $"{Events} input events, {Reloads} reloads, {Escapes} escapes, {Switches} screen changes, {LevelScreens} level screens, {LevelsSolved} levels solved, {HintsPaid} hints paid, {HintsPlaced} hinted letters, {CoinsEarned} coins earned online, {Tutorials} tutorials, {FramesWithoutBoard} frames on the all-solved card, pages opened (button taps): {CongratsPages} congratulations ({CongratsTaps}), {RatingPopups} rating ({RatingTaps}), {VideoPopups} video offer ({VideoOfferTaps}), {MenuPopups} menu ({MenuTaps}), {VideoClips} video clips ({VideoClipTaps}); lowest coin count {LowestCoins}");
}
