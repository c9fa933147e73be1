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
using Quillora.Platform.UI;

namespace Quillora.Game.Tests.Soak;

/// <summary>
/// The level screen played headless by a seeded random walk: taps anywhere and on tiles, slots and
/// buttons, typed characters of many scripts, Backspace, Escape, network loss and screen reloads,
/// with stretches of purposeful play so that levels get solved and every popup opens. A
/// <see cref="LevelWatch"/> checks every frame; a broken rule throws a <see cref="SoakFailure"/>
/// naming the seed and the step, with the input that led there.
/// </summary>
internal sealed class LevelSoak : IDisposable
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

    private readonly Random walk;
    private readonly LevelFixture fixture;
    private readonly World world;
    private readonly LevelWatch watch;
    private readonly ActionTrail trail = new(40);

    private Mode mode = Mode.Chaos;
    private long modeEnds;

    /// <summary>A walk for <paramref name="seed"/>; the seed also picks the language (seed mod 7 in the game's order).</summary>
    public LevelSoak(int seed)
    {
        Seed = seed;
        walk = new Random(seed);
        fixture = new LevelFixture(seed);
        world = fixture.World;
        // The desktop's own video client: the clip plays on the screen and is tapped like the rest.
        world.Services.Set<IRewardedVideoClient>(new BuiltInVideoClient(world));

        Language = LanguageFor(seed);
        fixture.Store.SetString(StoredSettings.Language, Language);
        fixture.Store.SetInt(StoredSettings.Level, walk.Next(0, 10));
        // Rich enough for a long run of hints before the video offer takes over.
        fixture.Store.SetInt(StoredSettings.Coin, 10_000 + walk.Next(0, 600));
        fixture.Boot();
        // A third of the walks start some hundred levels before the end of the word list, to play
        // into the all-solved card.
        if (walk.Next(3) == 0)
        {
            var manager = GameManager.Instance;
            manager.level = Math.Max(0, manager.wordList.Count - walk.Next(150, 350));
            fixture.Store.SetInt(StoredSettings.Level, manager.level);
            manager.chooseContents();
        }
        fixture.OpenLevel();
        watch = new LevelWatch(fixture, () => $"soak seed {Seed}", sb =>
        {
            sb.AppendLine(CultureInfo.InvariantCulture, $"replay: QUILLORA_SOAK_SEED={Seed} QUILLORA_SOAK_FRAMES={watch!.Frame}");
            sb.AppendLine("last input:");
            trail.WriteTo(sb);
        });
    }

    public static string LanguageFor(int seed)
    {
        var codes = LanguageManager.LanguageCodes;
        return codes[(seed % codes.Count + codes.Count) % codes.Count];
    }

    public int Seed { get; }
    public string Language { get; }
    public SoakStats Stats => watch.Stats;

    /// <summary>Plays <paramref name="frames"/> frames, checking every rule after each.</summary>
    public void Run(long frames)
    {
        for (long i = 0; i < frames; i++)
        {
            ChooseInput();
            watch.Step();
            // A main menu, once there is one: go back to playing.
            if (world.ActiveScreen == GameManager.MainMenuName) world.LoadScreen(LevelScreen);
        }
    }

    /// <summary>Adds the coins the analytics fake saw earned (while online) to the statistics.</summary>
    public void Summarise()
    {
        foreach (var e in fixture.Analytics.Events)
            if (e is ResourceEvent { Flow: ResourceFlow.Source } r) Stats.CoinsEarned += (int)r.Amount;
    }

    public void Dispose() => fixture.Dispose();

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
        }

        if (walk.Next(1500) == 0) Reload();
        if (walk.Next(2500) == 0) Press(InputKey.Escape);
        if (walk.Next(4000) == 0) ToggleNetwork();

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
        else if (r < 98) Press(InputKey.Escape);
        else Press(walk.Next(2) == 0 ? InputKey.Enter : InputKey.F11);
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
        Enqueue(InputEvent.Pressed(key), SoakAction.Key, default, key.ToString());
        if (key == InputKey.Escape) watch.Stats.Escapes++;
    }

    private void Reload()
    {
        world.LoadScreen(LevelScreen);
        trail.Add(new TrailEntry(watch.Frame + 1, SoakAction.Reload, default, "reload", null));
        watch.Stats.Reloads++;
    }

    private void ToggleNetwork()
    {
        var reach = fixture.Reachability;
        reach.IsReachable = !reach.IsReachable;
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
        }
        world.Input.Enqueue(e);
        trail.Add(new TrailEntry(watch.Frame + 1, action, point, why, detail));
        watch.Stats.Events++;
    }
}

internal enum SoakAction { Tap, Type, Key, Reload, Network }

internal readonly record struct TrailEntry(long Frame, SoakAction Action, Vector2 Point, string Why, string? Detail);

/// <summary>The last input given, kept cheaply and written out only when something breaks.</summary>
internal sealed class ActionTrail(int capacity)
{
    private readonly TrailEntry[] entries = new TrailEntry[capacity];
    private int next;
    private int count;

    public void Add(TrailEntry e)
    {
        entries[next] = e;
        next = (next + 1) % entries.Length;
        if (count < entries.Length) count++;
    }

    public void WriteTo(StringBuilder sb)
    {
        for (var i = 0; i < count; i++)
        {
            var e = entries[(next - count + i + entries.Length) % entries.Length];
            sb.Append(CultureInfo.InvariantCulture, $"  {e.Frame,8} {e.Action,-7} {e.Why}");
            if (e.Action == SoakAction.Tap) sb.Append(CultureInfo.InvariantCulture, $" at ({e.Point.X:F1}, {e.Point.Y:F1})");
            if (e.Detail != null) sb.Append(' ').Append(e.Action == SoakAction.Type ? Escape(e.Detail) : e.Detail);
            sb.AppendLine();
        }
    }

    private static string Escape(string s)
    {
        var sb = new StringBuilder("\"");
        foreach (var ch in s)
        {
            if (ch < ' ' || ch == '\u007F' || char.IsSurrogate(ch) || ch == '\u00A0' || ch == '\u200B') sb.Append(CultureInfo.InvariantCulture, $"\\u{(int)ch:X4}");
            else sb.Append(ch);
        }
        return sb.Append('"').ToString();
    }
}
