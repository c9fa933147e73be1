using System.Diagnostics;
using Microsoft.Xna.Framework;
using Vector2 = System.Numerics.Vector2;
using Microsoft.Xna.Framework.Graphics;
using Quillora.Desktop.Drive;
using Quillora.Platform.Input;
using Quillora.Platform.Logging;
using Quillora.Platform.Resources;
using Quillora.Platform.Scenes;
using Quillora.Platform.UI;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Quillora.Desktop.Host;

/// <summary>
/// The MonoGame window: feeds input to the world the moment it arrives, steps the world with the
/// real frame time (or, in drive mode, only when told), and draws the canvas letterboxed.
/// </summary>
internal sealed class QuilloraGame : Microsoft.Xna.Framework.Game, IDriveHost
{
    private static readonly XnaColor Letterbox = new(18, 20, 32);

    private readonly LaunchOptions options;
    private readonly string dataFolder;
    private readonly GraphicsDeviceManager graphics;
    private readonly MonoGameAudioOutput audio = new();
    private WindowSettings windowSettings;
    private GameRuntime? runtime;
    private DriveSession? drive;
    private FontLibrary? fonts;
    private SpriteTextures? textures;
    private SpriteBatchRenderer? renderer;
    private OffscreenFrames? offscreen;
    private bool eventWatch;
    private bool mouseWasDown;
    private bool firstFramePresented;
    private readonly FrameBench? bench;
    private readonly Task<LoadedGame> loading;
    private bool stepTakenAhead;
    private readonly Task<DecodedImage> icon;
    private string? reportedScreen;
    private bool exitSaveDone;
    private string? exitSaveError;
    // Ordinary play is paced; drive mode and the timing switch run their frames back to back.
    private readonly FramePacer? pacer;
    private readonly FrameChanges changes = new();
    private readonly Stopwatch clock = Stopwatch.StartNew();

    public QuilloraGame(LaunchOptions options, string dataFolder)
    {
        this.options = options;
        this.dataFolder = dataFolder;
        if (options.BenchFrames is { } benchFrames) bench = new FrameBench(benchFrames, options.BenchSettle ?? FrameBench.DefaultSettleFrames);
        // SDL falls back to drawing offscreen when no display answers; only drive mode, the timing
        // switch and an explicit request want that, a player's run would go on invisibly.
        if (!options.Drive && bench == null && SdlWindow.VideoDriver() == "offscreen"
            && Environment.GetEnvironmentVariable("SDL_VIDEODRIVER") != "offscreen")
            throw new NoDisplayException($"{Startup.NoSession} (no display answers at DISPLAY={Environment.GetEnvironmentVariable("DISPLAY")})");
        windowSettings = WindowSettings.Load(dataFolder).FitTo(SdlWindow.UsableArea(Window.Handle));
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = windowSettings.Width,
            PreferredBackBufferHeight = windowSettings.Height,
            IsFullScreen = windowSettings.FullScreen && !options.Drive,
            SynchronizeWithVerticalRetrace = !options.Drive && bench == null,
            HardwareModeSwitch = false,
        };
        IsFixedTimeStep = false;
        if (!options.Drive && bench == null)
        {
            pacer = new FramePacer();
            // The pacer slows an unfocused window down itself; MonoGame's own pause would add to it.
            InactiveSleepTime = TimeSpan.Zero;
        }
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = "Quillora";
        // The icon is decoded while the window comes up, so showing it costs the first frame nothing.
        icon = Task.Run(() => DecodedImage.Read(IconPath(), DefaultColorProcessors.ZeroTransparentPixels));
        loading = Task.Run(() => Load(options, dataFolder, audio, bench != null));
    }

    /// <summary>What the worker hands over: the world on its first screen, the fonts, the images of the first frame.</summary>
    private sealed record LoadedGame(GameRuntime Runtime, FontLibrary Fonts, Dictionary<Sprite, DecodedImage> Images, bool FirstStepTaken);

    /// <summary>
    /// The world, its start screen and the fonts need no graphics device: they load on a worker while
    /// the window and its GL context come up, and the game takes them over once ready. Without drive
    /// commands the first step of the world is the host's own, so it is taken here too: the start
    /// screen hands over to the first real screen, whose images are then decoded ahead. Drive mode
    /// steps only when told, so there the world waits on its start screen.
    /// </summary>
    private static LoadedGame Load(LaunchOptions options, string dataFolder, MonoGameAudioOutput audio, bool timed)
    {
        var fontsFolder = Path.Combine(Path.GetFullPath(options.AssetsDir ?? GameRuntime.DefaultAssetsRoot), "Fonts");
        var fontLoading = Task.Run(() => new FontLibrary(fontsFolder));
        var loaded = GameRuntime.Create(options, dataFolder, audio);
        var fontLibrary = fontLoading.GetAwaiter().GetResult();
        if (fontLibrary.HasFont) loaded.World.Services.Set<ITextMeasurer>(new FontTextMeasurer(fontLibrary));
        loaded.Start(options.Screen);
        if (options.Drive) return new LoadedGame(loaded, fontLibrary, new(), FirstStepTaken: false);
        // The step the game thread would take first: a fixed frame when timed, as those frames are.
        loaded.World.Step(timed ? DriveSession.FrameSeconds : 0f);
        return new LoadedGame(loaded, fontLibrary, FirstFrameImages.Decode(loaded.World), FirstStepTaken: true);
    }

    public World World => runtime!.World;

    /// <summary>Reported once, when the first frame of the game has been presented.</summary>
    public event Action? FirstFramePresented;

    protected override void Initialize()
    {
        base.Initialize();
        SdlWindow.SetMinimumSize(Window.Handle, WindowSettings.MinWidth, WindowSettings.MinHeight);
        ShowIcon();
        eventWatch = SdlEventWatch.Install();
        offscreen = OffscreenFrames.Detect();
        if (!eventWatch) Log.Warning("SDL event watch unavailable: falling back to polling the mouse once a frame.");
        Window.TextInput += (_, e) =>
        {
            // Control characters arrive as key events from the watch; only printable text goes here.
            if (!char.IsControl(e.Character) && runtime != null) World.Input.Enqueue(InputEvent.Typed(e.Character.ToString()));
        };
        Window.ClientSizeChanged += (_, _) =>
        {
            changes.Invalidate();
            pacer?.SetRefreshRate(SdlWindow.RefreshRate(Window.Handle));
            RememberWindow();
        };
        pacer?.SetRefreshRate(SdlWindow.RefreshRate(Window.Handle));
    }

    /// <summary>The game's own icon in the title bar and task switcher, instead of the framework's.</summary>
    private void ShowIcon()
    {
        try
        {
            var image = icon.GetAwaiter().GetResult();
            SdlWindow.SetIcon(Window.Handle, image.Pixels, image.Width, image.Height);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException)
        {
            Log.Warning($"The window icon {IconPath()} could not be shown: {e.Message}");
        }
    }

    private string IconPath() => Path.Combine(Path.GetFullPath(options.AssetsDir ?? GameRuntime.DefaultAssetsRoot), IconFile);

    /// <summary>The icon the asset generator draws, under the assets folder.</summary>
    public const string IconFile = "Icons/quillora.png";

    /// <summary>
    /// Takes over the world once the worker has loaded it; until then frames show the empty window.
    /// A failure while loading is thrown here, on the game's thread.
    /// </summary>
    private bool TakeOverLoadedGame()
    {
        if (runtime != null) return true;
        if (!loading.IsCompleted) return false;
        var loaded = loading.GetAwaiter().GetResult();
        (runtime, fonts) = (loaded.Runtime, loaded.Fonts);
        runtime.World.MakeCurrent();
        stepTakenAhead = loaded.FirstStepTaken;
        textures = new SpriteTextures(GraphicsDevice, loaded.Images);
        renderer = new SpriteBatchRenderer(GraphicsDevice, textures, fonts);
        if (options.Drive)
        {
            var stdout = new StreamWriter(Console.OpenStandardOutput(), new System.Text.UTF8Encoding(false)) { AutoFlush = true };
            drive = new DriveSession(this, stdout);
            drive.StartReading(Console.In);
        }
        return true;
    }

    protected override void Update(GameTime gameTime)
    {
        var elapsed = 0.0;
        if (pacer != null)
        {
            WaitForNextStep(pacer);
            elapsed = pacer.BeginStep(Now);
        }
        if (!TakeOverLoadedGame()) return;
        bench?.BeginFrame();
        if (stepTakenAhead)
        {
            // The worker took this frame's step: the frame draws what it left.
            stepTakenAhead = false;
            pacer?.EndStep(Now, changed: true);
        }
        else if (bench is { Running: true } || (bench != null && drive == null))
        {
            // Timed frames move the game by fixed frames, as drive mode does, so runs are repeatable;
            // without drive commands the frames before the timing (the way to the first screen and
            // its settling) move the same way, since nothing else steps the world then.
            PumpInput();
            World.Step(DriveSession.FrameSeconds);
        }
        else if (drive != null)
        {
            PumpInput();
            drive.Pump();
            // With a benchmark to run, the end of the commands starts it instead of ending the game.
            if (drive.InputEnded && bench != null) bench.Start();
            else if (drive.InputEnded) _ = Quit();
        }
        else if (pacer != null)
        {
            PumpInput();
            TrackPointer();
            var pieces = FramePacer.Pieces(elapsed);
            for (var i = 0; i < pieces; i++) World.Step((float)(elapsed / pieces));
            // A frame that would look like the one on screen is not drawn at all, nor is any while
            // the window is hidden (showing it again asks for a redraw).
            if (SdlEventWatch.TakeRedraw()) changes.Invalidate();
            var changed = changes.Changed(World);
            pacer.EndStep(Now, changed);
            if (!changed || SdlEventWatch.WindowHiddenNow) SuppressDraw();
        }
        if (World.QuitRequested) _ = Quit();
        // Reminders are for a player who is away: none is shown while the window has focus.
        runtime!.Reminders.PlayerIsPlaying = IsActive;
        base.Update(gameTime);
    }

    private double Now => clock.Elapsed.TotalSeconds;

    /// <summary>Sleeps until the pacer's next step is due; input or a window change ends a longer wait early.</summary>
    private void WaitForNextStep(FramePacer p)
    {
        var (earliest, latest) = p.NextStep(Now, background: !IsActive || SdlEventWatch.WindowHiddenNow);
        var sleep = (earliest - Now) * 1000;
        if (sleep >= 1) Thread.Sleep((int)sleep);
        var wait = (latest - Now) * 1000;
        if (wait >= 1) SdlWindow.WaitForEvent((int)Math.Ceiling(wait));
    }

    /// <summary>Moves the input SDL saw into the world's queue, mapping window pixels to the canvas.</summary>
    private void PumpInput()
    {
        var size = WindowSize();
        if (eventWatch)
        {
            while (SdlEventWatch.TryTake(out var raw))
            {
                if (!raw.IsKey)
                {
                    EnqueueClick(new Vector2(raw.X, raw.Y), size);
                    continue;
                }
                if (raw.Key == InputKey.F11 || (raw.Key == InputKey.Enter && raw.Alt))
                {
                    ToggleFullScreen();
                    continue;
                }
                if (raw.Key == InputKey.Paste)
                {
                    var clipboard = SdlClipboard.ReadText();
                    if (clipboard.Length > 0) World.Input.Enqueue(InputEvent.Pasted(clipboard));
                    continue;
                }
                World.Input.Enqueue(InputEvent.Pressed(raw.Key));
            }
            return;
        }
        var mouse = Microsoft.Xna.Framework.Input.Mouse.GetState();
        var down = mouse.LeftButton == Microsoft.Xna.Framework.Input.ButtonState.Pressed;
        if (down && !mouseWasDown) EnqueueClick(new Vector2(mouse.X, mouse.Y), size);
        mouseWasDown = down;
    }

    /// <summary>
    /// Tells the world where the mouse rests, for hover and pressed looks. Drive mode leaves it
    /// unset, so a mouse that happens to lie over the window changes no look there.
    /// </summary>
    private void TrackPointer()
    {
        var mouse = Microsoft.Xna.Framework.Input.Mouse.GetState();
        var size = WindowSize();
        var canvas = CanvasMapping.ToCanvas(new Vector2(mouse.X, mouse.Y), size.X, size.Y);
        var onCanvas = IsActive && CanvasMapping.IsOnCanvas(canvas);
        World.Input.SetPointer(onCanvas ? CanvasMapping.TopLeftToWorld(canvas) : null,
            mouse.LeftButton == Microsoft.Xna.Framework.Input.ButtonState.Pressed);
    }

    private void EnqueueClick(Vector2 windowPoint, Vector2 size)
    {
        var canvas = CanvasMapping.ToCanvas(windowPoint, size.X, size.Y);
        if (CanvasMapping.IsOnCanvas(canvas)) World.Input.Enqueue(InputEvent.TapAt(CanvasMapping.TopLeftToWorld(canvas)));
    }

    private Vector2 WindowSize()
    {
        var pp = GraphicsDevice.PresentationParameters;
        return new Vector2(pp.BackBufferWidth, pp.BackBufferHeight);
    }

    protected override void Draw(GameTime gameTime)
    {
        bench?.BeginDraw();
        GraphicsDevice.Clear(Letterbox);
        if (runtime == null || renderer == null || textures == null) return;
        var size = WindowSize();
        var scale = CanvasMapping.Scale(size.X, size.Y);
        textures.ChooseFor(scale);
        renderer.Begin(scale, CanvasMapping.Offset(size.X, size.Y));
        DrawList.Render(World, renderer);
        renderer.End();
        base.Draw(gameTime);
        if (bench == null) return;
        bench.EndFrame(GraphicsDevice.Metrics.DrawCount, GraphicsDevice.Metrics.TextureCount);
        if (!bench.Done) return;
        if (bench.Frames > 0) Console.Error.WriteLine(bench.Report());
        _ = Quit();
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        offscreen?.Finish();
        if (!firstFramePresented)
        {
            firstFramePresented = true;
            FirstFramePresented?.Invoke();
            if (bench != null) Console.Error.WriteLine(FrameBench.FirstFrameLine());
        }
        if (bench == null || runtime == null || World.ActiveScreen == reportedScreen) return;
        reportedScreen = World.ActiveScreen;
        Console.Error.WriteLine(FrameBench.ScreenFrameLine(reportedScreen));
        // Without drive commands the timing starts on the first frame of the first real screen.
        if (drive == null && reportedScreen != GameRuntime.StartScreenName) bench.Start();
    }

    public void RunFrame() => World.Step(DriveSession.FrameSeconds);

    public string Art => (textures?.Set ?? ArtSet.Normal) == ArtSet.Sharp ? "sharp" : "normal";

    public string? Screenshot(string file)
    {
        if (renderer == null) return "the renderer is not ready";
        try
        {
            using var target = new RenderTarget2D(GraphicsDevice, CanvasMapping.Width, CanvasMapping.Height);
            GraphicsDevice.SetRenderTarget(target);
            GraphicsDevice.Clear(Letterbox);
            renderer.Begin(1f, Vector2.Zero);
            DrawList.Render(World, renderer);
            renderer.End();
            GraphicsDevice.SetRenderTarget(null);
            var full = Path.GetFullPath(file);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            using var stream = File.Create(full);
            target.SaveAsPng(stream, CanvasMapping.Width, CanvasMapping.Height);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            GraphicsDevice.SetRenderTarget(null);
            return $"could not write {file}: {e.Message}";
        }
    }

    public void ToggleFullScreen()
    {
        changes.Invalidate();
        if (!graphics.IsFullScreen)
        {
            // Leaving full screen brings back the preferred size: make that the size the window has now.
            graphics.PreferredBackBufferWidth = windowSettings.Width;
            graphics.PreferredBackBufferHeight = windowSettings.Height;
        }
        graphics.ToggleFullScreen();
        RememberWindow();
    }

    /// <summary>True once a last save on the way out failed: the run ends having lost progress.</summary>
    public bool ProgressLost { get; private set; }

    /// <summary>How long the way out waits for the last cloud commits.</summary>
    private static readonly TimeSpan CloudRequestsWait = TimeSpan.FromSeconds(3);

    public string? Quit()
    {
        var error = SaveBeforeExit();
        Exit();
        return error;
    }

    /// <summary>Saves what is unsaved, once, however many ways the game is asked to end; returns why it could not be, or null.</summary>
    private string? SaveBeforeExit()
    {
        if (exitSaveDone) return exitSaveError;
        exitSaveDone = true;
        runtime?.FinishCloudRequests(CloudRequestsWait);
        if (runtime == null || runtime.Store.TryFlush()) return null;
        ProgressLost = true;
        var fault = runtime.Store.SaveFault;
        exitSaveError = $"progress could not be saved to {fault?.Location ?? runtime.Store.FilePath}: {fault?.Reason ?? "unknown reason"}";
        Log.Error($"The game ends with unsaved progress: {exitSaveError}");
        return exitSaveError;
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        // Closing the window never went through Quit; what is unsaved gets its last try here.
        SaveBeforeExit();
        base.OnExiting(sender, args);
    }

    /// <summary>
    /// Keeps the window's mode and its size out of full screen: a full-screen window keeps the size
    /// it had before, so leaving full screen, or the next run, brings that size back.
    /// </summary>
    private void RememberWindow()
    {
        var pp = GraphicsDevice.PresentationParameters;
        windowSettings = graphics.IsFullScreen
            ? windowSettings with { FullScreen = true }
            : new WindowSettings(pp.BackBufferWidth, pp.BackBufferHeight, false);
        if (!options.Drive) windowSettings.Save(dataFolder);
    }

    protected override void UnloadContent()
    {
        renderer?.Dispose();
        textures?.Dispose();
        fonts?.Dispose();
        audio.Dispose();
        runtime?.Reminders.Dispose();
        base.UnloadContent();
    }
}
