using System.Globalization;
using System.Numerics;
using System.Text;
using Quillora.Game.Core;
using Quillora.Game.Economy;
using Quillora.Game.Localisation;
using Quillora.Game.Menus;
using Quillora.Game.Puzzle;
using Quillora.Game.Tests.Support;
using Quillora.Platform.Input;
using Quillora.Platform.Scenes;
using Quillora.Platform.Services;
using Quillora.Platform.Storage;
using Quillora.Platform.UI;

namespace Quillora.Game.Tests.Soak;

/// <summary>
/// The whole game played headless by a seeded random walk, from a fresh install or a stored one:
/// the loading screen, the language picker, the profile editor with nicknames typed and pasted in
/// many scripts, the main menu and its settings, the daily bonus, the level screen with its pages
/// and popups, the video clip. Taps anywhere and on tiles, slots and buttons, typed characters,
/// Backspace, Escape (which quits from the main menu: the game starts again on the same store),
/// network loss, screen reloads, new days on the local clock, saves failing for a while, and a game service that fails,
/// answers late, hands back damaged records and meets other machines' writes; with stretches of
/// purposeful play so that levels get solved and every popup opens. A <see cref="GameWatch"/>
/// checks every frame; a broken rule throws a <see cref="SoakFailure"/> naming the seed and the
/// step, with the input that led there.
/// </summary>
internal sealed class GameSoak : IDisposable
{
    public const string LevelScreen = GameManager.GameSceneName;

    private const string ForeignLetters =
        "abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ" +
        "çğıöşüÇĞİÖŞÜ" + "äöüßẞÄÖÜ" + "ñáéíóúÑÁÉÍÓÚ" + "àâèêëîïôûùÿœæÀÂÈÊÎÔÛŒÆ" +
        "абвгдеёжзийклмнопрстуфхцчшщъыьэюяАБВГДЕЁЖЗИЙКЛМНОПРСТУФХЦЧШЩЪЫЬЭЮЯ" +
        "0123456789";

    // Blanks, controls, a combining mark, an emoji and a lone half of one, ligatures.
    private static readonly string[] OddTexts =
        [" ", "\t", "\u00A0", "\r", "\n", "\b", "\u007F", "\u0301", "\U0001F600", "\uD83D", "\u200B", "", "  ", "i\u0307", "\u01C5", "\uFB01"];

    // What players type as nicknames: Latin with diacritics, Cyrillic, the Turkish dotted and
    // dotless i, the German sharp s, emoji (joined, flagged, toned), combining marks, right-to-left
    // scripts and their controls, commas, control characters, Enter inside the text, far too much.
    private static readonly string[] Nicknames =
    [
        "Zoë", "Ångström", "Łukasz", "Ñandú", "Çağrı", "Dvořák", "Алёна", "Щукин", "ЁЖИК", "İlkay", "ılık", "IŞIK", "iİıI",
        "Straße", "STRAẞE", "ß", "\U0001F600", "\U0001F469\u200D\U0001F469\u200D\U0001F467\u200D\U0001F466",
        "\U0001F1F9\U0001F1F7", "\U0001F44D\U0001F3FD", "e\u0301", "a\u0308\u0301\u0323", "\u0301", "مريم", "שלום",
        "\u202Eabc", "\u200F\u200E", "a,b", ",", "\u0000", "\u0007", "\t", "\b", "\u007F", "x\ry", "\n", "\r\n",
        "ABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789", "\uD83D", "\uDE00", "No Name", " ", "\u00A0", "\uFEFF",
    ];

    // What the clipboard may hold: lines, tabs, commas, a page of text.
    private static readonly string[] Pasted =
    [
        "Ada", "line one\nline two", "a\tb\tc", "Smith, John", "\r\n\r\n", "Zoë\u0000Ωμέγα",
        string.Concat(Enumerable.Repeat("Pasted text that runs on ", 20)), "\U0001F600\U0001F600\U0001F600", "",
    ];

    private static readonly string[] OtherMachineNames = ["Ada", "Bo", "Çelik", "Жора", "Zoë", "\U0001F600", "ß", "", "No Name"];

    private readonly Random walk;
    private readonly Random cloudDice;
    private MemoryKeyValueStore store = new();
    private readonly CloudAccount account = new();
    private readonly FlakyStats cloudStats = new();
    private readonly PlayerChoices choices = new();
    private readonly ActionTrail trail = new(40);
    private GameFixture fixture = null!;
    private World world = null!;
    private GameWatch watch = null!;
    private FlakyGameService cloud = null!;
    private DateTime today = TestGame.Evening;
    private bool online = true;
    private long savesFailUntil = -1;
    private long frame;

    private Mode mode = Mode.Chaos;
    private long modeEnds;
    private float frameSeconds = GameWatch.FrameSeconds;

    /// <summary>
    /// A walk for <paramref name="seed"/>; the seed also picks the language (seed mod 7 in the
    /// game's order) a stored install plays in. A third of the walks start as a fresh install.
    /// </summary>
    public GameSoak(int seed)
    {
        Seed = seed;
        walk = new Random(seed);
        cloudDice = new Random(unchecked(seed * 31 + 7));
        Language = LanguageFor(seed);
        FreshInstall = walk.Next(3) == 0;
        if (!FreshInstall)
        {
            store.SetString(StoredSettings.Language, Language);
            choices.Languages.Add(Language);
            store.SetInt(StoredSettings.Level, walk.Next(0, 10));
            // Rich enough for a long run of hints before the video offer takes over.
            store.SetInt(StoredSettings.Coin, 10_000 + walk.Next(0, 600));
            store.SetInt(StoredSettings.FirstLogin, walk.Next(2));
        }
        // Some accounts already hold a record from another machine.
        if (walk.Next(3) == 0) account.Write(Encoding.UTF8.GetBytes(OtherMachineRecord(walk)), TimeSpan.FromMinutes(walk.Next(1, 600)));
        Start();
        // A third of the stored installs start some hundred levels before the end of the word list,
        // to play into the all-solved card.
        if (!FreshInstall && walk.Next(3) == 0)
        {
            var manager = GameManager.Instance;
            manager.level = Math.Max(0, manager.wordList.Count - walk.Next(150, 350));
            store.SetInt(StoredSettings.Level, manager.level);
            manager.chooseContents();
        }
    }

    public static string LanguageFor(int seed)
    {
        var codes = LanguageManager.LanguageCodes;
        return codes[(seed % codes.Count + codes.Count) % codes.Count];
    }

    public int Seed { get; }
    public string Language { get; }
    public bool FreshInstall { get; }
    public SoakStats Stats { get; } = new();

    /// <summary>Plays <paramref name="frames"/> frames, checking every rule after each.</summary>
    public void Run(long frames)
    {
        for (long i = 0; i < frames; i++)
        {
            ChooseInput();
            watch.Step(frameSeconds);
            frame = watch.Frame;
            // Escape on the main menu quits: the player starts the game again, maybe the next day.
            if (world.QuitRequested) Restart("quit");
        }
    }

    public void Summarise() => Stats.Cloud = cloudStats.ToString();

    public void Dispose() => fixture.Dispose();

    // ---- runs of the game ----

    /// <summary>Starts the game on the walk's store, clock and cloud account, as a player launches it.</summary>
    private void Start()
    {
        fixture = new GameFixture(seed: unchecked(Seed + Stats.Restarts), store: store);
        world = fixture.World;
        fixture.Clock.Now = today;
        fixture.Reachability.IsReachable = online;
        // The desktop's own video client: the clip plays on the screen and is tapped like the rest.
        world.Services.Set<IRewardedVideoClient>(new BuiltInVideoClient(world));
        cloud = new FlakyGameService(world, account, cloudDice, OtherMachineRecord, cloudStats);
        cloud.Served += choices.FromCloud;
        world.Services.Set<IGameService>(cloud);
        fixture.BootGame();
        // As the desktop host does: the notices that tell of saves failing and of damaged files.
        SaveNotice.Install(world);
        DamagedFileNotice.Install(world);
        watch = new GameWatch(fixture, () => $"soak seed {Seed}", sb =>
        {
            sb.AppendLine(CultureInfo.InvariantCulture, $"replay: QUILLORA_SOAK_SEED={Seed} QUILLORA_SOAK_FRAMES={watch.Frame}");
            sb.AppendLine(CultureInfo.InvariantCulture, $"local date {today:yyyy-MM-dd}, {Stats.Restarts} restarts, {(FreshInstall ? "fresh install" : "stored install")}");
            sb.AppendLine("last input:");
            trail.WriteTo(sb);
        }, Stats, choices, frame);
    }

    /// <summary>The game ends (quit, or the window closed) and starts again on the same store, often on a later day.</summary>
    private void Restart(string why)
    {
        var days = walk.Next(10) switch { < 5 => 1, < 7 => 0, < 9 => walk.Next(2, 40), _ => -1 };
        today = today.AddDays(days).AddMinutes(walk.Next(-300, 300));
        if (days != 0) Stats.NextDays++;
        trail.Add(new TrailEntry(frame + 1, SoakAction.Restart, default, why, today.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture)));
        fixture.Dispose();
        Stats.Restarts++;
        // The next run reads what was flushed: changes made while saves failed, and not saved
        // since, are lost (the count it starts with is then the last one saved).
        if (store.UnflushedChanges > 0) choices.LastCoins = null;
        savesFailUntil = -1;
        store = store.Reopened();
        // The disk may still be full when the game starts again.
        if (walk.Next(4) == 0) FailSaves();
        Start();
    }

    /// <summary>A record as another machine of the player's would have written it.</summary>
    private string OtherMachineRecord(Random dice)
    {
        var level = Math.Max(0, store.GetInt(StoredSettings.Level, 0) + dice.Next(-3, 20));
        var codes = LanguageManager.LanguageCodes;
        var avatar = dice.Next(20) == 0 ? dice.Next(-2, 40) : dice.Next(Profile.AvatarCount);
        return string.Join(",", level.ToString(CultureInfo.InvariantCulture), codes[dice.Next(codes.Count)],
            dice.Next(0, 3000).ToString(CultureInfo.InvariantCulture), "1", OtherMachineNames[dice.Next(OtherMachineNames.Length)],
            avatar.ToString(CultureInfo.InvariantCulture));
    }

    // ---- input ----

    private enum Mode { Chaos, Solver, Buttons, Keys, Quiet }

    private void ChooseInput()
    {
        var frame = watch.Frame + 1;
        if (frame >= modeEnds)
        {
            var r = walk.Next(100);
            mode = r < 35 ? Mode.Chaos : r < 60 ? Mode.Solver : r < 82 ? Mode.Buttons : r < 95 ? Mode.Keys : Mode.Quiet;
            modeEnds = frame + walk.Next(60, 1200);
            // The desktop steps by the time that passed: a faster display, a slow machine, a stall
            // (the host cuts longer gaps into pieces of 0.1 s).
            var f = walk.Next(100);
            frameSeconds = f < 70 ? GameWatch.FrameSeconds : f < 80 ? 1f / 144 : f < 88 ? 1f / 30 : f < 95 ? 0.1f : 0.001f + walk.NextSingle() * 0.099f;
        }
        if (frameSeconds != GameWatch.FrameSeconds) Stats.OddFrames++;

        if (walk.Next(1500) == 0) Reload();
        if (walk.Next(2500) == 0) Press(InputKey.Escape);
        if (walk.Next(4000) == 0) ToggleNetwork();
        // Saving starts failing for a while (a full disk), then works again.
        if (savesFailUntil < 0 && walk.Next(15000) == 0) FailSaves();
        else if (savesFailUntil >= 0 && frame >= savesFailUntil)
        {
            store.FailSaves(null);
            savesFailUntil = -1;
            trail.Add(new TrailEntry(frame, SoakAction.Disk, default, "saves work again", null));
        }
        // Midnight passes while the game is open, or the player closes the window.
        if (walk.Next(20000) == 0) NextDay();
        // New players often leave at the first screens, before they have made a profile.
        if (walk.Next(30000) == 0 || (walk.Next(2000) == 0 && !Profile.IsComplete(store)))
        {
            Restart("window closed");
            return;
        }

        var chance = mode switch
        {
            Mode.Chaos => 0.35,
            Mode.Solver => 0.18,
            Mode.Buttons => 0.12,
            Mode.Keys => 0.3,
            _ => 0.01,
        };
        if (walk.NextDouble() >= chance) return;
        var events = walk.Next(20) == 0 ? 2 : 1;
        for (var e = 0; e < events; e++)
        {
            switch (mode)
            {
                case Mode.Chaos: Chaos(); break;
                case Mode.Solver: Solve(); break;
                case Mode.Buttons: Buttons(); break;
                default: Keys(); break;
            }
        }
    }

    private void Chaos()
    {
        var r = walk.Next(100);
        if (r < 28) TapAnywhere();
        else if (r < 48) TapCell();
        else if (r < 56) TapSlot();
        else if (r < 72) TapButton();
        else if (r < 86) TypeRandom();
        else if (r < 96) Press(InputKey.Backspace);
        else if (r < 97) Press(InputKey.Escape);
        else if (r < 98) Paste();
        else Press(walk.Next(3) switch { 0 => InputKey.Enter, 1 => InputKey.Space, _ => InputKey.F11 });
    }

    /// <summary>
    /// Off the level screen: taps what a player can reach (the menu's buttons, the popup on top),
    /// and in the profile editor types and pastes nicknames and picks avatars.
    /// </summary>
    private void Navigate()
    {
        var r = walk.Next(100);
        if (InputField.FocusedIn(world) != null)
        {
            if (r < 50) Nickname();
            else if (r < 52) Paste();
            else if (r < 62) Press(InputKey.Backspace);
            else if (r < 66) Press(InputKey.Enter);
            else Reachable();
            return;
        }
        if (r < 6) TypeRandom();
        else if (r < 9) Press(InputKey.Enter);
        else Reachable();
    }

    private void Reachable()
    {
        var button = ReachableButton();
        if (button != null) TapAt(button.GameObject, jitter: 0.3f, "reachable");
        else TapAnywhere();
    }

    /// <summary>A nickname, whole or a piece of it, typed into the focused field.</summary>
    private void Nickname()
    {
        var name = Nicknames[walk.Next(Nicknames.Length)];
        if (walk.Next(4) == 0) name += Nicknames[walk.Next(Nicknames.Length)];
        Type(name, "nickname");
        Stats.EditorTexts++;
    }

    private void Paste()
    {
        var text = Pasted[walk.Next(Pasted.Length)];
        Enqueue(InputEvent.Pasted(text), SoakAction.Paste, default, "paste", text);
        Stats.Pastes++;
    }

    private void Buttons()
    {
        var r = walk.Next(100);
        if (r < 20 && watch.Controller is { } c)
        {
            var round = walk.Next(3) == 0 ? c.videoObj : c.hintObj;
            if (round != null) TapAt(round, jitter: 0.4f, "round button");
        }
        else if (r < 70) TapButton();
        else if (r < 85) TapAnywhere();
        else TapCell();
    }

    private void Keys()
    {
        if (InputField.FocusedIn(world) != null && walk.Next(2) == 0)
        {
            Nickname();
            return;
        }
        var r = walk.Next(100);
        if (r < 35) TypeWanted();
        else if (r < 72) TypeRandom();
        else if (r < 96) Press(InputKey.Backspace);
        else Press(InputKey.Escape);
    }

    /// <summary>
    /// Plays towards the answer: clears a wrong slot, or taps or types the next right letter. When
    /// something lies over the board it taps one of the buttons a player can reach instead.
    /// </summary>
    private void Solve()
    {
        if (world.ActiveScreen != LevelScreen)
        {
            Navigate();
            return;
        }
        var noise = walk.Next(100);
        if (noise < 12)
        {
            TapCell();
            return;
        }
        if (noise < 15 && watch.Controller is { hintObj: { } hint })
        {
            TapAt(hint, jitter: 0.3f, "hint");
            return;
        }
        if (!BoardReady() || BoardCovered())
        {
            var reachable = ReachableButton();
            if (reachable != null) TapAt(reachable.GameObject, jitter: 0.3f, "reachable");
            return;
        }
        // A wrong letter in a slot goes back first.
        for (var k = 0; k < watch.Slots.Count; k++)
        {
            var text = watch.Slots[k].myText.Text;
            if (text.Length == 0 || watch.Slots[k].isLock || IsRight(k, text)) continue;
            var holder = watch.HolderOf(k);
            if (holder != null)
            {
                TapAt(holder.GameObject, jitter: 0.3f, "take back");
                return;
            }
        }
        var wanted = WantedLetter();
        if (wanted == null) return;
        if (walk.Next(3) == 0)
        {
            Type(walk.Next(2) == 0 ? watch.Culture.TextInfo.ToLower(wanted) : wanted, "wanted");
            return;
        }
        foreach (var cell in watch.Cells)
        {
            if (cell.goBackBoolean || cell.isLocked || cell.myText.Text != wanted) continue;
            TapAt(cell.GameObject, jitter: 0.3f, "solve");
            return;
        }
    }

    private bool IsRight(int slot, string text) => slot < watch.Word.Length && text.Length == 1 && text[0] == watch.Word[slot];

    /// <summary>The letter the first free slot wants, or null.</summary>
    private string? WantedLetter()
    {
        for (var k = 0; k < watch.Slots.Count; k++)
            if (watch.Slots[k].myText.Text.Length == 0)
                return k < watch.Word.Length ? watch.Word[k].ToString() : null;
        return null;
    }

    private bool BoardReady() => watch.HasBoard;

    /// <summary>True when a tap on a letter tile would land on something else (a popup, the tutorial, a video).</summary>
    private bool BoardCovered()
    {
        foreach (var cell in watch.Cells)
        {
            if (cell.myText.Text.Length == 0) continue;
            var p = cell.GameObject.Position;
            var top = HitTester.FindTarget(world, new Vector2(p.X, p.Y));
            return top == null || !IsUnder(top, cell.GameObject);
        }
        return false;
    }

    /// <summary>A random button, other than a letter tile, that a tap at its centre would reach; null when there is none.</summary>
    private Button? ReachableButton()
    {
        Button? chosen = null;
        var seen = 0;
        foreach (var b in watch.Buttons)
        {
            if (!b.Interactable || b.GetComponent<WordCell>() != null) continue;
            var p = b.GameObject.Position;
            var top = HitTester.FindTarget(world, new Vector2(p.X, p.Y));
            if (top == null || HitTester.FindHandler(top) != b) continue;
            // Reservoir choice: each reachable button equally likely.
            if (walk.Next(++seen) == 0) chosen = b;
        }
        return chosen;
    }

    private static bool IsUnder(GameObject obj, GameObject ancestor)
    {
        for (var o = obj; o != null; o = o.Parent)
            if (o == ancestor) return true;
        return false;
    }

    private void TapAnywhere()
    {
        var p = new Vector2(walk.NextSingle() * 800 - 40, walk.NextSingle() * 1360 - 40);
        Enqueue(InputEvent.TapAt(p), SoakAction.Tap, p, "anywhere");
    }

    private void TapCell()
    {
        if (watch.Cells.Count == 0)
        {
            TapAnywhere();
            return;
        }
        TapAt(watch.Cells[walk.Next(watch.Cells.Count)].GameObject, jitter: 0.5f, "cell");
    }

    private void TapSlot()
    {
        if (watch.Slots.Count == 0)
        {
            TapAnywhere();
            return;
        }
        TapAt(watch.Slots[walk.Next(watch.Slots.Count)].GameObject, jitter: 0.5f, "slot");
    }

    private void TapButton()
    {
        if (watch.Buttons.Count == 0)
        {
            TapAnywhere();
            return;
        }
        TapAt(watch.Buttons[walk.Next(watch.Buttons.Count)].GameObject, jitter: 0.5f, "button");
    }

    private void TapAt(GameObject target, float jitter, string why)
    {
        var (x, y, w, h) = target.WorldRect;
        var p = new Vector2(x + w / 2, y + h / 2);
        if (walk.Next(3) != 0)
            p += new Vector2((walk.NextSingle() * 2 - 1) * jitter * w, (walk.NextSingle() * 2 - 1) * jitter * h);
        Enqueue(InputEvent.TapAt(p), SoakAction.Tap, p, why, target.Name);
    }

    private void TypeWanted()
    {
        var wanted = BoardReady() ? WantedLetter() : null;
        if (wanted == null) TypeRandom();
        else Type(walk.Next(2) == 0 ? watch.Culture.TextInfo.ToLower(wanted) : wanted, "wanted");
    }

    private void TypeRandom()
    {
        var sb = new StringBuilder();
        var count = walk.Next(8) == 0 ? walk.Next(2, 7) : 1;
        for (var i = 0; i < count; i++)
        {
            var r = walk.Next(100);
            if (r < 40 && watch.Word.Length > 0)
            {
                var ch = watch.Word[walk.Next(watch.Word.Length)].ToString();
                sb.Append(walk.Next(2) == 0 ? watch.Culture.TextInfo.ToLower(ch) : ch);
            }
            else if (r < 88) sb.Append(ForeignLetters[walk.Next(ForeignLetters.Length)]);
            else sb.Append(OddTexts[walk.Next(OddTexts.Length)]);
        }
        Type(sb.ToString(), "random");
    }

    private void Type(string text, string why)
    {
        Enqueue(InputEvent.Typed(text), SoakAction.Type, default, why, text);
    }

    private void Press(InputKey key)
    {
        // Escape on the bare main menu quits; players mostly stay, so most such presses become Backspace.
        if (key == InputKey.Escape && world.ActiveScreen == GameManager.MainMenuName && walk.Next(4) != 0) key = InputKey.Backspace;
        Enqueue(InputEvent.Pressed(key), SoakAction.Key, default, key.ToString());
        if (key == InputKey.Escape) watch.Stats.Escapes++;
    }

    /// <summary>The level screen or the main menu is loaded afresh (as the game itself does on "next level" or "main menu").</summary>
    private void Reload()
    {
        var screen = world.ActiveScreen;
        if (screen is not (LevelScreen or GameManager.MainMenuName)) return;
        world.LoadScreen(screen);
        trail.Add(new TrailEntry(watch.Frame + 1, SoakAction.Reload, default, "reload", screen));
        watch.Stats.Reloads++;
    }

    private void FailSaves()
    {
        store.FailSaves(new StoreFault("/home/player/.local/share/Quillora/prefs.json", "No space left on device"));
        savesFailUntil = frame + walk.Next(300, 4000);
        Stats.SaveFailures++;
        trail.Add(new TrailEntry(frame + 1, SoakAction.Disk, default, "saves fail", null));
    }

    private void NextDay()
    {
        today = today.AddDays(1);
        fixture.Clock.Now = today;
        Stats.NextDays++;
        trail.Add(new TrailEntry(watch.Frame + 1, SoakAction.Clock, default, "next day", today.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture)));
    }

    private void ToggleNetwork()
    {
        var reach = fixture.Reachability;
        reach.IsReachable = online = !online;
        trail.Add(new TrailEntry(watch.Frame + 1, SoakAction.Network, default, reach.IsReachable ? "online" : "offline", null));
    }

    /// <summary>Counts taps that reach a button of a page or popup, by the page.</summary>
    private void CountButtonTap(Button button)
    {
        for (var o = button.GameObject; o != null; o = o.Parent)
        {
            if (o.GetComponent<CongratsPage>() != null) watch.Stats.CongratsTaps++;
            else if (o.GetComponent<RateUsPopUp>() != null) watch.Stats.RatingTaps++;
            else if (o.GetComponent<QuicVideo>() != null) watch.Stats.VideoOfferTaps++;
            else if (o.GetComponent<MenuScript>() != null) watch.Stats.MenuTaps++;
            else if (o.GetComponent<VideoClip>() != null) watch.Stats.VideoClipTaps++;
            else if (o.GetComponent<LanguageScene>() != null) watch.Stats.PickerTaps++;
            else if (o.GetComponent<ProfileEdit>() != null) watch.Stats.EditorTaps++;
            else if (o.GetComponent<Settings>() != null) watch.Stats.SettingsTaps++;
            else if (o.GetComponent<DailyBonus>() != null) watch.Stats.BonusTaps++;
            else if (o.Parent == null && o.Name == SaveNotice.NoticeName) watch.Stats.SaveNoticeTaps++;
            else if (o.Parent == null && world.ActiveScreen == GameManager.MainMenuName) watch.Stats.MainMenuTaps++;
            else continue;
            return;
        }
    }

    private void Enqueue(InputEvent e, SoakAction action, Vector2 point, string why, string? detail = null)
    {
        if (action == SoakAction.Tap)
        {
            // What the tap will land on: the frame's input comes before anything else moves.
            var hit = HitTester.FindTarget(world, point);
            detail = (detail ?? "") + " -> " + (hit == null ? "nothing" : hit.Path);
            if (hit != null && HitTester.FindHandler(hit) is Button { Interactable: true } button) CountButtonTap(button);
            watch.NoteTap(point);
        }
        world.Input.Enqueue(e);
        trail.Add(new TrailEntry(watch.Frame + 1, action, point, why, detail));
        watch.Stats.Events++;
    }
}
