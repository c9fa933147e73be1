using Quillora.Game.Services;
using Quillora.Game.Tests.Support;
using Quillora.Platform.Input;
using Quillora.Platform.Layouts;
using Quillora.Platform.Services;
using Quillora.Platform.UI;

namespace Quillora.Game.Tests.Core;

/// <summary>The shipped loading screen: still until the sign-in reports, 5 s to fill, one switch 0.1 s later.</summary>
public sealed class LoadingScreenTests : IDisposable
{
    private readonly TestGame game = new(seed: 83, assetsRoot: RepoAssets.Root);
    private int mainMenusBuilt;

    public LoadingScreenTests()
    {
        // Loading still comes from the shipped layout; only MainMenu is replaced, by a builder
        // that counts its runs so that a second switch would show.
        game.World.ScreenLoader = new TestScreens(new LayoutScreenLoader(game.Layouts)).With("MainMenu", _ => mainMenusBuilt++);
        game.GameService.HoldSignIn = true;
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Looked up afresh at each read, so it works only while a screen with a Fill object is up;
    /// after the switch the look-up would fail.
    /// </summary>
    private float Fill => game.World.Find("Fill")!.GetComponent<Image>()!.FillAmount;

    [Theory]
    [InlineData(0)]
    [InlineData(90)]
    public void Once_the_sign_in_reports_the_bar_fills_in_5_s_then_one_switch_follows_0_1_s_later(int framesBeforeReport)
    {
        game.World.LoadScreenNow("Loading");
        game.Step(1 + framesBeforeReport);
        Assert.Equal(0f, Fill);

        game.GameService.ReportSignIn();
        game.Step();
        Assert.True(PlayGamesController.Instance.playGamesAuthenticate);

        var frames = 0;
        // The cap of 400 ends the loop if the bar sticks; the count then falls outside 299 to 301
        // and the test fails instead of hanging.
        while (Fill < 1f && frames < 400)
        {
            game.Step();
            frames++;
        }
        // 5 s of frames from empty (a last frame makes up for rounding), and never past full.
        Assert.InRange(frames, 299, 301);
        Assert.Equal(1f, Fill);
        Assert.Equal("Loading", game.World.ActiveScreen);

        // The 0.1 s wait is 6 frames, so 5 frames are too few and 2 more are enough, with a frame
        // to spare for rounding.
        game.Step(5);
        Assert.Equal("Loading", game.World.ActiveScreen);
        game.Step(2);
        Assert.Equal("MainMenu", game.World.ActiveScreen);
        // Two more seconds give a repeated switch time to happen, which would raise the count
        // above 1.
        game.Step(120);
        Assert.Equal(1, mainMenusBuilt);
    }

    [Fact]
    public void Without_a_report_the_bar_never_moves_and_the_back_key_does_nothing()
    {
        game.World.LoadScreenNow("Loading");
        game.Step(600);
        game.World.Input.Enqueue(InputEvent.Pressed(InputKey.Escape));
        game.Step(2);

        Assert.Equal(0f, Fill);
        Assert.Equal("Loading", game.World.ActiveScreen);
        Assert.False(game.World.QuitRequested);
        Assert.Equal(0, mainMenusBuilt);
    }

    [Fact]
    public void The_loading_text_is_in_the_stored_language()
    {
        // Stored before the load, because the label is read straight after it with no frame in
        // between.
        game.Store.SetString(Game.Core.StoredSettings.Language, "tr");
        game.World.LoadScreenNow("Loading");

        Assert.Equal("Yükleniyor...", game.World.Find("LoadingText")!.GetComponent<Label>()!.Text);
    }
}

/// <summary>A cloud read slower than the bar holds the switch to the main menu until its record is in.</summary>
public sealed class SlowCloudLoadingTests : IDisposable
{
    private readonly TestGame game = new(seed: 85, assetsRoot: RepoAssets.Root);
    private readonly SlowReads service;

    public SlowCloudLoadingTests()
    {
        game.World.ScreenLoader = new TestScreens(new LayoutScreenLoader(game.Layouts)).With("MainMenu");
        service = new SlowReads(game.World);
        game.World.Services.Set<IGameService>(service);
    }

    public void Dispose() => game.Dispose();

    [Fact]
    public void The_main_menu_waits_for_a_record_still_being_read_then_opens_with_it_applied()
    {
        game.World.LoadScreenNow("Loading");
        // Six seconds outlast the 5 s fill and the 0.1 s wait, so the pending read is what still
        // holds the screen.
        game.Step(6 * 60);
        Assert.Equal("Loading", game.World.ActiveScreen);
        Assert.True(PlayGamesController.Instance.IsLoading);

        // The first number comes back as the level, 4, and the third field as the coins, 77.
        service.Deliver("4,en,77,1,Ada,2");
        game.Step(2);

        Assert.Equal("MainMenu", game.World.ActiveScreen);
        Assert.Equal((4, 77), (Game.Puzzle.GameManager.Instance.level, Game.Economy.CoinManager.Instance.coin));
    }

    /// <summary>Signs in at once; a read reports only when the test delivers its bytes.</summary>
    private sealed class SlowReads(Platform.Scenes.World world) : IGameService
    {
        /// <summary>
        /// The callback of the latest ReadSlot, null until the first one; Deliver needs a read to
        /// have been asked for.
        /// </summary>
        private Action<GameServiceStatus, byte[]>? pendingRead;

        public bool IsSignedIn => true;

        public void Deliver(string record)
        {
            // Taken into a local so that the posted action keeps this callback even if another
            // read replaces the field before it runs.
            var read = pendingRead!;
            world.Post(() => read(GameServiceStatus.Success, System.Text.Encoding.UTF8.GetBytes(record)));
        }

        public void SignIn(Action<GameServiceStatus> onSignedIn) => world.Post(() => onSignedIn(GameServiceStatus.Success));

        public void OpenSlot(string slotName, Action<GameServiceStatus, SavedSlot?> onOpened) =>
            world.Post(() => onOpened(GameServiceStatus.Success, new SavedSlot(slotName, TimeSpan.Zero, null, null)));

        /// <summary>
        /// Only keeps the callback and reports nothing, which is what leaves the game loading.
        /// </summary>
        public void ReadSlot(SavedSlot slot, Action<GameServiceStatus, byte[]> onRead) => pendingRead = onRead;

        public void CommitSlot(SavedSlot slot, SlotUpdate update, byte[] data, Action<GameServiceStatus, SavedSlot?> onCommitted) =>
            world.Post(() => onCommitted(GameServiceStatus.Success, slot));
    }
}
