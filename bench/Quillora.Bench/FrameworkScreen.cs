/*
 * Builds a fixed screen of game objects on a headless World and steps it one sixtieth of a second
 * at a time, so the framework's frame cost can be measured. Build makes the objects, then the
 * tweens on them, then the routines of a Ticker, which wait on time, frames, a condition and the
 * first tween; it runs one step before handing the screen over. Callers then use Step, and may
 * render World into NullRenderer, which only counts the calls.
 */
using System.Collections;
using System.Numerics;
using Quillora.Platform;
using Quillora.Platform.Resources;
using Quillora.Platform.Scenes;
using Quillora.Platform.Timing;
using Quillora.Platform.Tweens;
using Quillora.Platform.UI;

namespace Quillora.Bench;

/// <summary>
/// A screen shaped like a level, built in code on a headless world: about 60 objects (background,
/// header, definition panel, a 24-cell grid, a row of slots, two round buttons), 24 tweens of every
/// kind running for the whole measurement, routines waiting on time, frames and conditions, and
/// delayed calls booked far ahead. Nothing in it allocates once it runs, so any allocation a steady
/// frame shows is the framework's.
/// </summary>
internal sealed class FrameworkScreen
{
    /// <summary>Long enough that no tween ends within any benchmark run (hours of game time).</summary>
    public const float TweenSeconds = 100_000f;

    /// <summary>
    /// At this step a tween of TweenSeconds lasts 6,000,000 steps.
    /// </summary>
    public const float FrameSeconds = 1f / 60;

    private FrameworkScreen(World world, int objectCount, int tweenCount, int routineCount)
    {
        World = world;
        ObjectCount = objectCount;
        TweenCount = tweenCount;
        RoutineCount = routineCount;
    }

    public World World { get; }
    public int ObjectCount { get; }
    public int TweenCount { get; }
    public int RoutineCount { get; }

    public void Step() => World.Step(FrameSeconds);

    public static FrameworkScreen Build(int seed = 1)
    {
        var world = new World(new SeededRandom(seed));
        HitTester.Install(world);
        var count = 0;
        // Every object goes through here, so count ends at 58: 10 up to the definition text, 17
        // for the slot row, 25 for the grid and 6 for the buttons. The parent is set first, so
        // that local is relative to it.
        GameObject Make(string name, GameObject? parent, Vector3 local, Vector2 size)
        {
            var o = new GameObject(name, world);
            if (parent != null) o.SetParent(parent, worldPositionStays: false);
            o.LocalPosition = local;
            o.Size = size;
            count++;
            return o;
        }
        Image AddImage(GameObject o, string sprite)
        {
            var image = o.AddComponent<Image>();
            image.Sprite = new Sprite(sprite, 64, 64);
            return image;
        }
        Label AddLabel(GameObject o, string text, float size)
        {
            var label = o.AddComponent<Label>();
            label.Text = text;
            label.FontSize = size;
            // Caps best fit at the size asked for.
            label.MaxFontSize = size;
            label.BestFit = true;
            label.Wrap = false;
            return label;
        }

        // The canvas position is its centre, so children are placed from the middle of the screen:
        // LevelText at (0, 470) lands at (360, 1110).
        var canvas = Make("Canvas", null, new Vector3(360, 640, 0), new Vector2(720, 1280));
        AddImage(Make("Background", canvas, Vector3.Zero, new Vector2(720, 1280)), "Textures/background").RaycastTarget = false;

        var coinFrame = Make("CoinFrame", canvas, new Vector3(-205, 572, 0), new Vector2(230, 74));
        AddImage(coinFrame, "Textures/coinFrame");
        AddImage(Make("CoinIcon", coinFrame, new Vector3(-82, 0, 0), new Vector2(62, 62)), "Textures/coin");
        AddLabel(Make("CoinText", coinFrame, new Vector3(22, 0, 0), new Vector2(130, 56)), "250", 36);
        var menu = Make("MenuButton", canvas, new Vector3(290, 572, 0), new Vector2(92, 92));
        AddImage(menu, "Textures/roundButton");
        menu.AddComponent<Button>();
        AddImage(Make("Icon", menu, Vector3.Zero, new Vector2(50, 50)), "Textures/menu");
        AddLabel(Make("LevelText", canvas, new Vector3(0, 470, 0), new Vector2(440, 72)), "LEVEL 12", 54);

        var definition = Make("Definition", canvas, new Vector3(0, 310, 0), new Vector2(640, 224));
        AddImage(definition, "Textures/frame");
        var definitionText = AddLabel(Make("DefinitionText", definition, new Vector3(0, 4, 0), new Vector2(580, 176)),
            "Tall plant with a trunk and branches", 36);
        definitionText.Wrap = true;

        var slots = Make("Slots", canvas, new Vector3(0, 95, 0), new Vector2(680, 100));
        // The row places the slots, so they are made at zero: 8 × 76 plus 7 gaps of 8 is 664,
        // within the width of 680.
        slots.AddComponent<RowLayout>().Spacing = 8;
        var slotImages = new List<Image>();
        for (var i = 0; i < 8; i++)
        {
            var slot = Make("Slot", slots, Vector3.Zero, new Vector2(76, 76));
            slotImages.Add(AddImage(slot, "Textures/slot"));
            AddLabel(Make("Letter", slot, Vector3.Zero, new Vector2(60, 60)), "", 44);
        }

        var grid = Make("WordGrid", canvas, new Vector3(0, -235, 0), new Vector2(650, 430));
        var layout = grid.AddComponent<GridLayout>();
        // Six columns of 100 with gaps of 10 fill the width of 650, and 24 cells make four rows
        // that fill the height of 430.
        layout.CellSize = new Vector2(100, 100);
        layout.Spacing = new Vector2(10, 10);
        layout.Columns = 6;
        layout.ChildAlignment = TextAlign.MiddleCenter;
        var cells = new List<GameObject>();
        for (var i = 0; i < 24; i++)
        {
            var cell = Make("WordCell", grid, Vector3.Zero, new Vector2(100, 100));
            AddImage(cell, "Textures/tile");
            cell.AddComponent<Button>();
            // Letters run from A to X. The label sits on the cell itself and not on a child,
            // unlike in the slots.
            AddLabel(cell, ((char)('A' + i)).ToString(), 56);
            cells.Add(cell);
        }

        var buttons = new List<GameObject>();
        foreach (var (name, x, text) in new[] { ("HintButton", -120f, "100"), ("VideoButton", 120f, "+50") })
        {
            var b = Make(name, canvas, new Vector3(x, -540, 0), new Vector2(124, 124));
            AddImage(b, "Textures/roundButton");
            b.AddComponent<Button>();
            // Icon must stay child 0 and Price child 1, because the tweens below find them by
            // index.
            AddImage(Make("Icon", b, new Vector3(0, 12, 0), new Vector2(62, 62)), "Textures/icon");
            AddLabel(Make("Price", b, new Vector3(0, -36, 0), new Vector2(100, 34)), text, 26);
            buttons.Add(b);
        }

        // Tweens: the grid keeps its cells placed, so movement goes to objects outside any layout.
        var tweens = 0;
        Tween? first = null;
        // Scales cells 0, 3, 6 and so on up to 21, and keeps the first tween for a routine to wait
        // on.
        for (var i = 0; i < 8; i++, tweens++)
        {
            var pulse = cells[i * 3].TweenScale(1.2f, TweenSeconds);
            first ??= pulse;
        }
        foreach (var image in slotImages.Take(4)) { image.TweenColor(new Color(1, 0.8f, 0.2f), TweenSeconds); tweens++; }
        coinFrame.TweenPosition(coinFrame.Position + new Vector3(0, 40, 0), TweenSeconds); tweens++;
        menu.TweenLocalPosition(menu.LocalPosition + new Vector3(0, 40, 0), TweenSeconds); tweens++;
        definition.TweenSize(new Vector2(660, 240), TweenSeconds); tweens++;
        definition.TweenHeight(330, TweenSeconds); tweens++;
        definitionText.TweenColor(Color.Black, TweenSeconds); tweens++;
        foreach (var b in buttons)
        {
            b.TweenScale(1.1f, TweenSeconds); tweens++;
            b.GetChild(0).TweenShakePosition(TweenSeconds, 4f, vibrato: 1, fadeOut: false); tweens++;
        }
        for (var i = 0; i < 3; i++, tweens++)
        {
            // Takes CoinIcon and then the two Price labels, so no path lands on the buttons'
            // icons, which already shake.
            var icon = i == 0 ? coinFrame.GetChild(0) : buttons[i - 1].GetChild(1);
            var p = icon.Position;
            icon.TweenPath([p + new Vector3(30, 30, 0), p + new Vector3(60, 0, 0), p + new Vector3(90, 30, 0)], TweenSeconds);
        }
        // The sum is 8 cell scales, 4 slot colours, 5 single tweens, 4 on the buttons and 3 paths.
        // Adding or removing a tween means changing this number too.
        if (tweens != 24) throw new InvalidOperationException($"expected 24 tweens, made {tweens}");

        // Routines and delayed calls, owned by a ticker component on the canvas.
        var ticker = canvas.AddComponent<Ticker>();
        var routines = ticker.StartRoutines(first!);
        // TweenCount is read from the world after this step, not from the local tally.
        world.Step(FrameSeconds);
        return new FrameworkScreen(world, count, world.Tweens.RunningCount, routines);
    }

    /// <summary>
    /// Routines that wait every way a routine can, with their waits made once: a frame at a time, a
    /// quarter second in a loop, a condition that never holds, a tween's end; and far delayed calls.
    /// </summary>
    private sealed class Ticker : Component
    {
        /// <summary>
        /// Shared by the three Beat routines, so their loops make no new wait object each time
        /// round.
        /// </summary>
        private readonly WaitForSeconds quarter = new(0.25f);
        private readonly WaitUntil never;
        private int frames;
        private int beats;

        /// <summary>
        /// Set here because a field initialiser cannot read frames. That counter starts at 0 and
        /// only goes up, so short of overflow the condition stays false.
        /// </summary>
        public Ticker() => never = new WaitUntil(() => frames < 0);

        /// <summary>
        /// Returns 3 + 3 + 2 + 1 = 9. The four Invoke calls are not in the sum; they are booked ten
        /// times further ahead than the tweens last.
        /// </summary>
        public int StartRoutines(Tween tweenToWaitOn)
        {
            var n = 0;
            for (var i = 0; i < 3; i++, n++) StartCoroutine(EveryFrame());
            for (var i = 0; i < 3; i++, n++) StartCoroutine(Beat());
            for (var i = 0; i < 2; i++, n++) StartCoroutine(Forever());
            StartCoroutine(Until(tweenToWaitOn)); n++;
            for (var i = 0; i < 4; i++) Invoke(Noop, 1_000_000f);
            return n;
        }

        protected override void Update() => frames++;

        private static IEnumerator EveryFrame()
        {
            while (true) yield return null;
        }

        /// <summary>
        /// Wakes about every 15 steps at FrameSeconds.
        /// </summary>
        private IEnumerator Beat()
        {
            while (true)
            {
                yield return quarter;
                beats++;
            }
        }

        /// <summary>
        /// Stays at its single yield, as the condition does not come true.
        /// </summary>
        private IEnumerator Forever()
        {
            yield return never;
        }

        /// <summary>
        /// Goes on only once the tween has ended, so until then it is one more waiting routine.
        /// </summary>
        private static IEnumerator Until(Tween tween)
        {
            yield return tween;
        }

        private void Noop() => beats = 0;
    }
}

/// <summary>A renderer that takes every draw call and does nothing: the cost of walking the draw list alone.</summary>
internal sealed class NullRenderer : IRenderer
{
    /// <summary>
    /// Adds up over all frames, as nothing here resets it; a caller wanting the count of one frame
    /// must take the difference.
    /// </summary>
    public int Calls { get; private set; }

    public void DrawImage(Sprite? sprite, RectF rect, Color tint, FillMethod method, float fill, bool preserveAspect) => Calls++;

    public void DrawText(ReadOnlySpan<string> lines, RectF rect, float fontSize, float lineHeight, Color color, TextAlign align, bool bold) => Calls++;
}
