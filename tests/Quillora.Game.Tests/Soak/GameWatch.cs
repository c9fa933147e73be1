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
/// Steps the game one frame at a time and checks after every frame: no game code failed; on the
/// level screen every slot's text is the letter of the tile in it, a settled tile sits where it
/// belongs and a locked tile stays put; the wallet and its counter agree, never go below zero and
/// change only by the amounts the game pays or charges (or to a count a cloud record brought); the
/// level never goes down; nothing of an unloaded screen or a closed popup lives on, moves, or has
/// work booked; and, given the player's <see cref="PlayerChoices"/>, the stored nickname, avatar
/// and language are ones the player chose or the cloud brought. It also keeps the view of the
/// screen a player needs: the controller, the word, the tiles, slots and buttons.
/// </summary>
internal sealed class GameWatch
{
    public const float FrameSeconds = 1f / 60;

    // How far a tile whose moves have ended may be from where it belongs (float sums of tween steps).
    private const float PositionSlack = 0.01f;

    // How long the objects of an unloaded screen stay watched after the switch.
    private const int GraveyardFrames = 120;

    private static readonly FieldInfo CoinListeners =
        typeof(CoinManager).GetField(nameof(CoinManager.CoinRefreshed), BindingFlags.Instance | BindingFlags.NonPublic)
        ?? throw new InvalidOperationException("the wallet's listener field was not found");

    // What one change of the wallet may be: a hint's price, a video's payout, a daily box's
    // reward, taken or doubled by a video. Completing a level pays nothing.
    private static readonly HashSet<long> CoinChanges = [
        -GameController.HintCost, GameController.VideoReward, QuicVideo.Reward,
        .. DailyBonus.Rewards.Select(r => (long)r), .. DailyBonus.Rewards.Select(r => 2L * r)];

    private readonly GameFixture fixture;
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
    // The components of unloaded screens and closed popups, with what they looked like when they went.
    private readonly List<Buried> graveyard = new(1024);

    private int shownCoin = -1;
    private string shownCoinText = "";
    private readonly PlayerChoices choices;
    private readonly List<ProfileEdit> editors = new(2);
    private readonly List<LanguageScene> pickers = new(2);
    private CoinManager? wallet;
    private int walletCoins;
    private string? coinFault;
    private int storedLevel = -1;
    private int managerLevel = -1;

    /// <summary>
    /// Starts watching the open screen of <paramref name="fixture"/>. <paramref name="run"/> names
    /// the run in failure messages; <paramref name="context"/> adds lines after it. A walk that
    /// restarts the game watches each run with a new watch sharing <paramref name="stats"/>,
    /// <paramref name="choices"/> and the frame count from <paramref name="firstFrame"/>.
    /// </summary>
    public GameWatch(GameFixture fixture, Func<string> run, Action<StringBuilder>? context = null,
        SoakStats? stats = null, PlayerChoices? choices = null, long firstFrame = 0)
    {
        this.fixture = fixture;
        world = fixture.World;
        this.run = run;
        this.context = context;
        Stats = stats ?? new SoakStats();
        this.choices = choices ?? new PlayerChoices(checkProfile: false);
        Frame = firstFrame;
        // Failures of game code are collected here and reported after the frame with the run's context.
        fixture.Game.ExpectsFailures = true;
        world.StepFailed += failures.Add;
        OnScreenBuilt();
        ReadLevels(initial: true);
    }

    public long Frame { get; private set; }
    public SoakStats Stats { get; }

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

    /// <summary>One frame of the game (of <paramref name="seconds"/>, a 60 Hz one by default), then every check.</summary>
    public void Step(float seconds = FrameSeconds)
    {
        Frame++;
        using (var log = Log.Capture())
        {
            try { world.Step(seconds); }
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
        // Before a screen change forgets the editors: a save in the frame that left the screen counts.
        ReadNicknameFields();
        if (world.ActiveScreen != screenName || sentinel == null || sentinel.IsDestroyed)
        {
            OnScreenLeft();
            OnScreenBuilt();
        }
        else
        {
            WatchNewRoots();
        }
        if (graveyard.Count > 0 && Frame % 30 == 0) CheckGraveyard();
        CheckBoard();
        CheckWallet();
        CheckProfile();
        if (Frame % 30 == 0) CheckSettings();
        CountFrame();
        ReadLevels(initial: false);
    }

    /// <summary>The screen changed during the last frame: everything of the old one must be gone and stay still.</summary>
    private void OnScreenLeft()
    {
        Stats.Switches++;
        foreach (var c in screenComponents)
        {
            if (RootOf(c.GameObject).KeepAlive && !c.IsDestroyed) continue;
            if (!c.IsDestroyed || !c.GameObject.IsDestroyed)
                Fail($"{Describe(c)} of the unloaded screen '{screenName}' is still alive");
            Bury(c, "the unloaded screen");
        }
        CheckWalletListeners("an unloaded screen");
    }

    /// <summary>Something was closed or removed: what went must have taken its work with it.</summary>
    private void BuryDestroyed()
    {
        var buried = 0;
        for (var i = 0; i < screenComponents.Count; i++)
        {
            var c = screenComponents[i];
            if (!c.IsDestroyed && !c.GameObject.IsDestroyed) continue;
            if (!c.IsDestroyed) Fail($"{Describe(c)} lives on after its object was destroyed");
            Bury(c, "a closed popup");
            screenComponents[i] = null!;
            buried++;
        }
        if (buried == 0) return;
        screenComponents.RemoveAll(static c => c == null);
        Stats.PartsClosed += buried;
        CheckWalletListeners("a closed popup");
    }

    private void Bury(Component c, string what)
    {
        if (world.Scheduler.HasDelays(c)) Fail($"{Describe(c)} of {what} still has delayed calls booked");
        if (world.Scheduler.HasRunningRoutines(c)) Fail($"{Describe(c)} of {what} still has a running routine");
        if (world.Tweens.HasAliveTweens(c.GameObject)) Fail($"{Describe(c)} of {what} still has a running tween");
        graveyard.Add(new Buried(c, c.GameObject.LocalPosition, c.GameObject.LocalScale, c.GameObject.Size,
            (c as Label)?.Text, (c as SoakProbe)?.Updates ?? 0, Frame));
    }

    private void CheckWalletListeners(string what)
    {
        var listeners = CoinManager.IsManagerActive() ? CoinListeners.GetValue(CoinManager.Instance) as Delegate : null;
        if (listeners == null) return;
        foreach (var d in listeners.GetInvocationList())
            if (d.Target is Component { IsDestroyed: true } gone)
                Fail($"the wallet still calls {Describe(gone)} of {what}");
    }

    private void CheckGraveyard()
    {
        foreach (var b in graveyard)
        {
            var c = b.Component;
            var o = c.GameObject;
            if (o.LocalPosition != b.Position || o.LocalScale != b.Scale || o.Size != b.Size)
                Fail($"{Describe(c)}, gone, still moves ({b.Position} -> {o.LocalPosition}, scale {b.Scale} -> {o.LocalScale}, size {b.Size} -> {o.Size})");
            if (c is Label l && l.Text != b.Text) Fail($"{Describe(c)}, gone, still changes its text ('{b.Text}' -> '{l.Text}')");
            if (c is SoakProbe p && (p.Updates != b.Updates || p.RanDestroyed))
                Fail($"{Describe(c)}, gone, still receives per-frame steps");
            if (world.Scheduler.HasDelays(c) || world.Scheduler.HasRunningRoutines(c) || world.Tweens.HasAliveTweens(o))
                Fail($"{Describe(c)}, gone, has work booked again");
        }
        graveyard.RemoveAll(b => Frame - b.At >= GraveyardFrames);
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
        Stats.CountScreen(screenName);

        screenComponents.Clear();
        editors.Clear();
        pickers.Clear();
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
        BuryDestroyed();
        TrackAll();
    }

    private void TrackAll()
    {
        // Kept-alive roots too: the managers, and the notices built over everything.
        foreach (var root in world.Roots) Track(root);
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
            foreach (var c in obj.Components)
            {
                screenComponents.Add(c);
                if (c is ProfileEdit editor) editors.Add(editor);
                else if (c is LanguageScene picker) pickers.Add(picker);
            }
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
        else if (obj.GetComponent<LanguageScene>() != null) Stats.LanguagePickers++;
        else if (obj.GetComponent<ProfileEdit>() != null) Stats.ProfileEditors++;
        else if (obj.GetComponent<Settings>() != null) Stats.SettingsPopups++;
        else if (obj.GetComponent<DailyBonus>() != null) Stats.DailyBonuses++;
        else if (obj.Name == SaveNotice.NoticeName && obj.Parent == null) Stats.SaveNotices++;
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
        if (screenName != GameManager.GameSceneName) Stats.FramesOffTheLevel++;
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
        var current = CoinManager.Instance;
        if (current != wallet)
        {
            // A wallet of a new run starts from what the last one stored (or a cloud record's count).
            wallet = current;
            wallet.CoinRefreshed += OnCoinsChanged;
            if (choices.LastCoins is { } last && current.coin != last && !choices.CloudCoins.Contains(current.coin))
                Fail($"the wallet starts with {current.coin} coins, but the last run ended with {last}");
            walletCoins = current.coin;
        }
        if (coinFault != null) Fail(coinFault);
        var coin = current.coin;
        // Only a cloud record read at start-up sets the count without telling the listeners.
        if (coin != walletCoins)
        {
            if (!choices.CloudCoins.Contains(coin)) Fail($"the wallet went from {walletCoins} to {coin} coins unannounced, and no cloud record holds {coin}");
            walletCoins = coin;
            Stats.CloudCoinRestores++;
        }
        choices.LastCoins = coin;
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
    }

    // The wallet's listener: every announced change is one the game makes. A failure is kept for
    // the end of the frame, since the wallet catches what its listeners throw.
    private void OnCoinsChanged(int coin)
    {
        var change = (long)coin - walletCoins;
        if (change == -GameController.HintCost) Stats.HintsPaid++;
        else if (change > 0) Stats.CoinsEarned += (int)change;
        if (!CoinChanges.Contains(change))
            coinFault ??= $"the wallet changed by {change} ({walletCoins} -> {coin}), not an amount the game pays or charges";
        walletCoins = coin;
    }

    /// <summary>The stored profile and language are what the player chose, or what a cloud record brought.</summary>
    private void ReadNicknameFields()
    {
        foreach (var editor in editors)
        {
            // Saving takes the field out of play.
            if (!editor.nameInput.Interactable) choices.ProfileSaved = true;
            var text = editor.nameInput.Text;
            if (!choices.Names.Add(text)) continue;
            if (new StringInfo(text).LengthInTextElements > Profile.NicknameLimit) Fail($"the nickname field holds '{Escaped(text)}', over {Profile.NicknameLimit} characters");
            var elements = StringInfo.GetTextElementEnumerator(text);
            while (elements.MoveNext())
                if (!Profile.AcceptsInNickname(elements.GetTextElement())) Fail($"the nickname field holds '{Escaped(text)}', with a character no nickname may hold");
        }
    }

    private void CheckProfile()
    {
        if (!choices.CheckProfile) return;
        var store = fixture.Store;
        // Until the player saves one (here or on another machine), the editor keeps asking for a profile.
        if (!choices.ProfileSaved && !choices.CloudProfile && Profile.IsComplete(store))
            Fail($"a profile ('{Escaped(store.GetString(StoredSettings.Name))}', avatar {store.GetInt(StoredSettings.Avatar)}) is stored, but the player never saved one");
        if (store.HasKey(StoredSettings.Name) && store.GetString(StoredSettings.Name) is var name && !choices.Names.Contains(name))
            Fail($"the stored nickname '{Escaped(name)}' was never in the nickname field nor in a cloud record");
        if (store.HasKey(StoredSettings.Avatar) && store.GetInt(StoredSettings.Avatar) is var avatar && !choices.Avatars.Contains(avatar))
            Fail($"the stored avatar {avatar} was never tapped nor in a cloud record (those were {string.Join(", ", choices.Avatars.Order())})");
        if (store.HasKey(StoredSettings.Language))
        {
            var language = store.GetString(StoredSettings.Language);
            if (!choices.Languages.Contains(language)) Fail($"the stored language '{Escaped(language)}' was never tapped nor in a cloud record");
            if (!LanguageManager.LanguageCodes.Contains(language)) Fail($"the stored language '{Escaped(language)}' is not one of the game's");
            if (LanguageManager.IsManagerActive() && LanguageManager.Instance._language != language)
                Fail($"the texts are in '{LanguageManager.Instance._language}' while the stored language is '{language}'");
        }
    }

    /// <summary>
    /// What the settings say is what the game does: the sound follows the stored switch (odd on,
    /// even off), the level content is the language's, and the main menu speaks the language.
    /// </summary>
    private void CheckSettings()
    {
        var store = fixture.Store;
        if (store.HasKey(StoredSettings.Sound) && SoundManager.IsManagerActive())
        {
            var on = store.GetInt(StoredSettings.Sound) % 2 != 0;
            var volume = SoundManager.Instance.click.Volume;
            if (volume != (on ? SoundManager.OnVolume : SoundManager.OffVolume))
                Fail($"the sound switch is stored {(on ? "on" : "off")} but the effects play at volume {volume}");
        }
        if (!LanguageManager.IsManagerActive() || !GameManager.IsManagerActive()) return;
        var texts = LanguageManager.Instance;
        if (!LanguageManager.LanguageCodes.Contains(texts._language)) return;
        if (GameManager.Instance.contentLanguage != texts._language)
            Fail($"the texts are in '{texts._language}' but the level content is '{GameManager.Instance.contentLanguage}'");
        if (screenName == GameManager.MainMenuName && world.Find("OptionsText")?.GetComponent<Label>() is { } options && options.Text != texts.settingsStr)
            Fail($"the main menu reads '{options.Text}' where '{texts._language}' says '{texts.settingsStr}'");
    }

    /// <summary>
    /// A tap the walk is about to give: an avatar or language button under it counts as the
    /// player's choice. Every such button under the point counts, covered or not, since an earlier
    /// tap in the same frame may uncover it (a warning closed, then the avatar beneath it taken).
    /// </summary>
    public void NoteTap(Vector2 point)
    {
        if (editors.Count == 0 && pickers.Count == 0) return;
        foreach (var editor in editors)
        {
            if (editor.IsDestroyed) continue;
            var grid = editor.gridObj;
            for (var i = 0; i < grid.ChildCount; i++)
                if (grid.GetChild(i) is { ActiveInHierarchy: true } a && a.ContainsWorldPoint(point) && a.GetComponent<AvatarScript>() is { } avatar)
                    choices.Avatars.Add(avatar.avatarNum);
        }
        foreach (var picker in pickers)
        {
            if (picker.IsDestroyed) continue;
            foreach (var (button, code) in LanguageButtons(picker))
                if (button is { IsDestroyed: false, ActiveInHierarchy: true } && button.ContainsWorldPoint(point)) choices.Languages.Add(code);
        }
    }

    private static (GameObject Button, string Code)[] LanguageButtons(LanguageScene p) =>
    [
        (p.englishObj, "en"), (p.almancaObj, "de"), (p.fransızcaObj, "fr"), (p.italyancaObj, "it"),
        (p.ruscaObj, "ru"), (p.turkceObj, "tr"), (p.ispanyolcaObj, "es"),
    ];

    private static string Escaped(string s) => ActionTrail.Escape(s);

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

    private readonly record struct Buried(Component Component, Vector3 Position, Vector3 Scale, Vector2 Size, string? Text, int Updates, long At);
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
