/*
 * Opens a MonoGame window and either shows one frame or replays a JSON script of draw calls.
 * LoadContent turns the script into arrays of prepared calls through Load, AddImage and AddText;
 * Update picks the array and Draw sends it to the sprite batch. EndDraw reports the first
 * presented frame and starts the FrameBench, and a later Draw prints its report and exits once it
 * is done. In plain pacing the bench is not started and the script's first frame is redrawn.
 */
using System.Text.Json;
using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Quillora.Desktop.Host;

namespace Quillora.BareHost;

/// <summary>
/// The limit the game's host is measured against: a MonoGame window opened with the game's
/// settings that either presents one frame (start-up) or replays recorded draw calls of the level
/// screen with a sprite batch and FontStashSharp and nothing else: every position, colour, font and
/// text offset is worked out once at load, so a frame is only the draw calls.
/// </summary>
internal sealed class BareGame : Game
{
    private const int CanvasWidth = 720;
    private const int CanvasHeight = 1280;
    private static readonly Color Letterbox = new(18, 20, 32);

    private readonly GraphicsDeviceManager graphics;
    private readonly FrameBench bench;
    private readonly string? scriptFile;
    private readonly string assetsRoot;
    private readonly Dictionary<string, Texture2D> textures = [];
    private List<Call[]> frames = [];
    private FontSystem? regular;
    /// <summary>
    /// The same object as regular when the assets have no bold file, so it must not be disposed
    /// twice.
    /// </summary>
    private FontSystem? bold;
    private SpriteBatch? batch;
    private Texture2D? white;
    private bool firstFramePresented;
    private int frameIndex;
    private readonly bool plainPacing;

    // plainPacing: run as a plain MonoGame program does (fixed 60 Hz steps, vsync on, a new frame
    // every step) and never quit on its own; otherwise vsync is off and frames follow at once.
    public BareGame(int benchFrames, string? scriptFile, string assetsRoot, bool plainPacing = false, int settleFrames = FrameBench.DefaultSettleFrames)
    {
        this.scriptFile = scriptFile;
        this.assetsRoot = assetsRoot;
        this.plainPacing = plainPacing;
        bench = new FrameBench(benchFrames, settleFrames);
        // The game's window: 540×960, resizable, vsync off while benchmarking.
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = 540,
            PreferredBackBufferHeight = 960,
            IsFullScreen = false,
            SynchronizeWithVerticalRetrace = plainPacing,
            HardwareModeSwitch = false,
        };
        IsFixedTimeStep = plainPacing;
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = "Quillora";
    }

    protected override void LoadContent()
    {
        batch = new SpriteBatch(GraphicsDevice);
        white = new Texture2D(GraphicsDevice, 1, 1);
        white.SetData([Color.White]);
        // Without a script, frames stays empty and Draw only clears the window and runs an empty
        // batch.
        if (scriptFile == null) return;
        var settings = new FontSystemSettings { FontResolutionFactor = 1f, KernelWidth = 1, KernelHeight = 1 };
        regular = new FontSystem(settings);
        regular.AddFont(File.ReadAllBytes(Path.Combine(assetsRoot, "Fonts", "Game.ttf")));
        var boldFile = Path.Combine(assetsRoot, "Fonts", "GameBold.ttf");
        bold = regular;
        if (File.Exists(boldFile))
        {
            bold = new FontSystem(settings);
            bold.AddFont(File.ReadAllBytes(boldFile));
        }
        // Comes last because the calls take the white texture and both font systems as they are
        // now.
        frames = Load(scriptFile);
    }

    protected override void Update(GameTime gameTime)
    {
        bench.BeginFrame();
        // Advances before the draw and wraps: with 3 frames the index runs 1, 2, 0. Plain pacing
        // stays on 0.
        if (frames.Count > 0 && !plainPacing) frameIndex = (frameIndex + 1) % frames.Count;
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        bench.BeginDraw();
        GraphicsDevice.Clear(Letterbox);
        // Deferred mode keeps the order of the calls, so later ones cover earlier ones. AlphaBlend
        // expects premultiplied colour, which Load and Texture supply.
        batch!.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        if (frames.Count > 0)
            foreach (var call in frames[frameIndex])
            {
                if (call.Font != null) call.Font.DrawText(batch, call.Text!, call.Position, call.Color);
                else batch.Draw(call.Texture!, call.Destination, call.Source, call.Color);
            }
        batch.End();
        base.Draw(gameTime);
        // Read after End, since a deferred batch only sends its sprites to the device there.
        bench.EndFrame(GraphicsDevice.Metrics.DrawCount, GraphicsDevice.Metrics.TextureCount);
        // The flag keeps the first frame from ending the run before EndDraw has reported it.
        if (!bench.Done || !firstFramePresented) return;
        Console.Error.WriteLine(bench.Report());
        Exit();
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        if (firstFramePresented) return;
        firstFramePresented = true;
        Console.Error.WriteLine(FrameBench.FirstFrameLine());
        if (plainPacing) return;
        // Started only after the first present, so loading is over by then. A bench that is
        // already done quits without a report.
        bench.Start();
        if (bench.Done) Exit();
    }

    /// <summary>One prepared draw: a sprite over a window rectangle, or one line of text at a window point.</summary>
    private sealed record Call(Texture2D? Texture, Rectangle Destination, Rectangle? Source, SpriteFontBase? Font, string? Text, Vector2 Position, Color Color);

    private List<Call[]> Load(string file)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        var pp = GraphicsDevice.PresentationParameters;
        // The smaller ratio fits the whole canvas and the offset centres it: a 1080×960 buffer
        // gives min(1.5, 0.75) = 0.75, so the canvas is 540 wide and starts at x = 270.
        var scale = MathF.Min(pp.BackBufferWidth / (float)CanvasWidth, pp.BackBufferHeight / (float)CanvasHeight);
        var offset = new Vector2((pp.BackBufferWidth - CanvasWidth * scale) / 2, (pp.BackBufferHeight - CanvasHeight * scale) / 2);
        var result = new List<Call[]>();
        foreach (var frame in doc.RootElement.GetProperty("frames").EnumerateArray())
        {
            var calls = new List<Call>();
            foreach (var item in frame.EnumerateArray())
            {
                var r = Floats(item.GetProperty("rect"));
                var area = new RectangleF(offset.X + r[0] * scale, offset.Y + r[1] * scale, r[2] * scale, r[3] * scale);
                var t = Floats(item.GetProperty("tint"));
                // Premultiplies the tint: (1, 0.5, 0, 0.5) becomes (0.5, 0.25, 0, 0.5).
                var color = new Color(t[0] * t[3], t[1] * t[3], t[2] * t[3], t[3]);
                if (item.TryGetProperty("lines", out var lines)) AddText(calls, item, lines, area, scale, color);
                else AddImage(calls, item, area, color);
            }
            result.Add([.. calls]);
        }
        return result;
    }

    private void AddImage(List<Call> calls, JsonElement item, RectangleF area, Color color)
    {
        // An empty area draws nothing, and a zero height would break the division in FitAspect.
        if (area.Width == 0 || area.Height == 0) return;
        var path = item.GetProperty("sprite").GetString();
        // A null sprite becomes the white pixel stretched over the area, which gives a plain
        // rectangle in the tint.
        var texture = path == null ? white! : Texture(path);
        if (item.GetProperty("preserveAspect").GetBoolean() && item.GetProperty("spriteSize") is { ValueKind: JsonValueKind.Array } size)
        {
            var s = Floats(size);
            if (s[0] > 0 && s[1] > 0) area = FitAspect(area, s[0] / s[1]);
        }
        var fill = item.GetProperty("fill").GetSingle();
        if (fill <= 0) return;
        Rectangle? source = null;
        if (fill < 1)
        {
            // Cuts texture and area by the same share, keeping the left part, so the picture is
            // cropped and not squeezed: at 0.25 a 64-pixel texture gives 16 columns. Tiny fills
            // keep at least one column.
            source = new Rectangle(0, 0, Math.Max(1, (int)MathF.Round(texture.Width * fill)), texture.Height);
            area = area with { Width = area.Width * fill };
        }
        calls.Add(new Call(texture, Pixels(area), source, null, null, default, color));
    }

    private void AddText(List<Call> calls, JsonElement item, JsonElement lines, RectangleF area, float scale, Color color)
    {
        // Whole pixel sizes; a tie rounds to the even number, so 54 at scale 0.75 is 40.5 and
        // becomes 40.
        var size = Math.Clamp(MathF.Round(item.GetProperty("fontSize").GetSingle() * scale), 4f, 400f);
        var font = (item.GetProperty("bold").GetBoolean() ? bold! : regular!).GetFont(size);
        var align = item.GetProperty("align").GetInt32();
        var pixelLine = item.GetProperty("lineHeight").GetSingle() * scale;
        var count = lines.GetArrayLength();
        var block = pixelLine * count;
        // align / 3 is the row and align % 3 the column, so 7 means bottom (2) and centre (1).
        var top = (align / 3) switch
        {
            0 => area.Y,
            2 => area.Y + area.Height - block,
            _ => area.Y + (area.Height - block) / 2,
        };
        var i = 0;
        foreach (var line in lines.EnumerateArray())
        {
            var text = line.GetString() ?? "";
            // Counted before the empty check, so a blank line still takes up its height.
            var index = i++;
            if (text.Length == 0) continue;
            var width = font.MeasureString(text).X;
            var x = (align % 3) switch
            {
                0 => area.X,
                2 => area.X + area.Width - width,
                _ => area.X + (area.Width - width) / 2,
            };
            // Centres the font's own line height in the line's slot; rounding waits until the call
            // is made, so that fractions of pixelLine do not add up.
            var y = top + index * pixelLine + (pixelLine - font.LineHeight) / 2;
            calls.Add(new Call(null, default, null, font, text, new Vector2(MathF.Round(x), MathF.Round(y)), color));
        }
    }

    private Texture2D Texture(string path)
    {
        if (textures.TryGetValue(path, out var texture)) return texture;
        using (var stream = File.OpenRead(Path.Combine(assetsRoot, path + ".png")))
            texture = Texture2D.FromStream(GraphicsDevice, stream, DefaultColorProcessors.PremultiplyAlpha);
        textures[path] = texture;
        return texture;
    }

    private readonly record struct RectangleF(float X, float Y, float Width, float Height);

    /// <summary>
    /// Largest rectangle of the given width-to-height ratio that fits in rect, centred: 200×100 at
    /// ratio 1 becomes 100×100, moved right by 50. The height and the ratio must not be zero.
    /// </summary>
    private static RectangleF FitAspect(RectangleF rect, float aspect)
    {
        if (rect.Width / rect.Height > aspect)
        {
            var w = rect.Height * aspect;
            return new RectangleF(rect.X + (rect.Width - w) / 2, rect.Y, w, rect.Height);
        }
        var h = rect.Width / aspect;
        return new RectangleF(rect.X, rect.Y + (rect.Height - h) / 2, rect.Width, h);
    }

    /// <summary>
    /// Rounds the edges and not the size, so areas that share an edge meet without a gap: X 10.4
    /// and width 10.4 give 10 to 21, a width of 11.
    /// </summary>
    private static Rectangle Pixels(RectangleF r)
    {
        var x0 = (int)MathF.Round(r.X);
        var y0 = (int)MathF.Round(r.Y);
        return new Rectangle(x0, y0, (int)MathF.Round(r.X + r.Width) - x0, (int)MathF.Round(r.Y + r.Height) - y0);
    }

    private static float[] Floats(JsonElement array) => [.. array.EnumerateArray().Select(e => e.GetSingle())];

    protected override void UnloadContent()
    {
        foreach (var t in textures.Values) t.Dispose();
        white?.Dispose();
        batch?.Dispose();
        if (!ReferenceEquals(bold, regular)) bold?.Dispose();
        regular?.Dispose();
        base.UnloadContent();
    }
}
