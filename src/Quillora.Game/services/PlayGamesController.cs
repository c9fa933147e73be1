using System.Collections;
using System.Text;
using Quillora.Game.Core;
using Quillora.Game.Economy;
using Quillora.Game.Localisation;
using Quillora.Game.Puzzle;
using Quillora.Platform.Logging;
using Quillora.Platform.Scenes;
using Quillora.Platform.Services;

namespace Quillora.Game.Services;

/// <summary>
/// The cloud-save controller: signs the player in to the game service at start-up, applies the
/// cloud record read from the saved-game slot, and writes the whole record again after every
/// change of level, coins, language or profile. The game never waits for it: requests report
/// through callbacks on the game thread, and the outcome is only logged.
/// </summary>
public sealed class PlayGamesController : SingletonComponent<PlayGamesController>
{
    /// <summary>How often the played time is stored between commits, in seconds.</summary>
    public const int PlayedTimeStoreSeconds = 30;

    public bool playGamesAuthenticate;
    public string m_saveFileName = "QuilloraSavedGame";

    private double playedSeconds = -1;
    private int requestsOut;
    private int storedPlayedSeconds;

    public bool isProcessing { get; private set; }

    /// <summary>True from the start of the load until its record is applied or the load failed.</summary>
    public bool IsLoading { get; private set; }
    public string? loadedData { get; private set; }

    /// <summary>Whether the game service reports the local player as signed in, asked afresh.</summary>
    public bool isAuthenticated => GameService.IsSignedIn;

    /// <summary>Seconds the game has been running, over every run: sent with each commit, so the longest-played version wins a conflict.</summary>
    public double PlayedSeconds
    {
        get
        {
            if (playedSeconds < 0)
            {
                storedPlayedSeconds = Math.Max(0, StoredSettings.Store.GetInt(StoredSettings.PlayedSeconds));
                playedSeconds = storedPlayedSeconds;
            }
            return playedSeconds;
        }
    }

    /// <summary>True while a request to the game service has not reported yet (a host waits for it on its way out).</summary>
    public bool HasRequestsOut => requestsOut > 0;

    private IGameService GameService => World.Services.Get<IGameService>();

    // Every request is counted out here and back in its callback.
    private Action<GameServiceStatus, T> Counted<T>(Action<GameServiceStatus, T> callback)
    {
        requestsOut++;
        return (status, value) =>
        {
            requestsOut--;
            callback(status, value);
        };
    }

    // Nothing happens at creation; the sign-in starts before the first frame.
    protected override void Awake() { }

    protected override void Start()
    {
        World.KeepAlive(GameObject);
        AuthenticateUser();
    }

    protected override void Update()
    {
        playedSeconds = PlayedSeconds + World.Clock.DeltaTime;
        if (playedSeconds - storedPlayedSeconds >= PlayedTimeStoreSeconds) StorePlayedTime();
    }

    /// <summary>Starts the sign-in; whatever it reports, the loading screen may go on and the record is loaded when signed in.</summary>
    public void AuthenticateUser() => GameService.SignIn(_ =>
    {
        playGamesAuthenticate = true;
        LoadData();
    });

    /// <summary>Reads the cloud record when signed in and no cloud operation is running.</summary>
    public void LoadData()
    {
        if (isAuthenticated && !isProcessing) StartCoroutine(LoadFromCloudRoutin());
    }

    private IEnumerator LoadFromCloudRoutin()
    {
        isProcessing = true;
        IsLoading = true;
        Log.Info("Loading game progress from the cloud.", Name);
        GameService.OpenSlot(m_saveFileName, Counted<SavedSlot?>(OnFileOpenToLoad));
        while (isProcessing) yield return null;
    }

    private void OnFileOpenToLoad(GameServiceStatus status, SavedSlot? slot)
    {
        if (status.IsSuccess && slot != null) GameService.ReadSlot(slot, Counted<byte[]>(OnGameLoad));
        else
        {
            Log.Warning("Error opening Saved Game" + status.Name, Name);
            IsLoading = false;
        }
    }

    private void OnGameLoad(GameServiceStatus status, byte[] bytes)
    {
        if (status.IsSuccess) ProcessCloudData(bytes);
        else Log.Warning("Error reading Saved Game" + status.Name, Name);
        isProcessing = false;
        IsLoading = false;
    }

    /// <summary>Builds the cloud record from the current state and saves it, unless the device is offline.</summary>
    public void saveGameData()
    {
        var reachability = World.Services.TryGet<INetworkReachability>();
        if (reachability != null && !reachability.IsReachable) return;
        SaveToCloud(buildGameRecord());
    }

    /// <summary>The record: level, language, coins, 1, nickname ("No Name" when none is stored), avatar (0 when none is stored).</summary>
    public string buildGameRecord()
    {
        var store = StoredSettings.Store;
        var nickname = store.HasKey(StoredSettings.Name) ? store.GetString(StoredSettings.Name) : Profile.NoName;
        var avatar = store.HasKey(StoredSettings.Avatar) ? store.GetInt(StoredSettings.Avatar) : 0;
        return CloudRecord.Build(GameManager.Instance.level, LanguageManager.Instance._language, CoinManager.Instance.coin, nickname, avatar);
    }

    /// <summary>
    /// Writes the record into the slot when signed in. Saves may overlap: each commits the text held
    /// when its slot has opened, so the last record started is the one every pending commit carries.
    /// </summary>
    public void SaveToCloud(string dataToSave)
    {
        Log.Trace(LogLevel.Error, "SaveToCloud", Name);
        if (!isAuthenticated) return;
        Log.Trace(LogLevel.Error, "SaveToCloud_2", Name);
        loadedData = dataToSave;
        isProcessing = true;
        GameService.OpenSlot(m_saveFileName, Counted<SavedSlot?>(OnFileOpenToSave));
    }

    private void OnFileOpenToSave(GameServiceStatus status, SavedSlot? slot)
    {
        Log.Trace(LogLevel.Error, "SaveToCloud_3", Name);
        if (!status.IsSuccess || slot == null)
        {
            Log.Warning("Error opening Saved Game" + status.Name, Name);
            return;
        }
        Log.Trace(LogLevel.Error, "SaveToCloud_4", Name);
        var bytes = Encoding.UTF8.GetBytes(loadedData ?? "");
        StorePlayedTime();
        GameService.CommitSlot(slot, new SlotUpdate(PlayedTime: TimeSpan.FromSeconds(Math.Floor(PlayedSeconds))), bytes, Counted<SavedSlot?>(OnGameSave));
    }

    private void OnGameSave(GameServiceStatus status, SavedSlot? slot)
    {
        if (!status.IsSuccess) Log.Warning("Error Saving" + status.Name, Name);
        isProcessing = false;
    }

    /// <summary>Applies a record read from the cloud (see <see cref="CloudRecordApplier"/>).</summary>
    public void ProcessCloudData(byte[]? cloudData)
    {
        if (cloudData == null)
        {
            Log.Trace(LogLevel.Error, "No Data saved to the cloud", Name);
            return;
        }
        var text = CloudRecordApplier.Decode(cloudData, Name);
        if (text == null) return;
        loadedData = text;
        CloudRecordApplier.Apply(text, Name);
    }

    private void StorePlayedTime()
    {
        var whole = (int)Math.Min(int.MaxValue, Math.Floor(PlayedSeconds));
        if (whole == storedPlayedSeconds) return;
        storedPlayedSeconds = whole;
        StoredSettings.WriteInt(StoredSettings.PlayedSeconds, whole);
    }
}
