using System.Globalization;
using Quillora.Game.Core;
using Quillora.Game.Economy;
using Quillora.Game.Localisation;
using Quillora.Game.Puzzle;
using Quillora.Platform.Logging;
using Quillora.Platform.Scenes;
using Quillora.Platform.Services;

namespace Quillora.Game.Services;

/// <summary>
/// The cloud-save controller: mirrors level, language, coins and profile as one comma-separated
/// record into the game service's saved-game slot. There is no game service yet, so the player is
/// never signed in: the sign-in reports at once and every save stops after its first log line.
/// </summary>
public sealed class PlayGamesController : SingletonComponent<PlayGamesController>
{
    public bool playGamesAuthenticate;
    public string m_saveFileName = "QuilloraSavedGame";

    public bool isProcessing { get; private set; }
    public string? loadedData { get; private set; }

    /// <summary>Whether the game service reports the local player as signed in (no game service yet: never).</summary>
    public bool isAuthenticated => false;

    // Nothing happens at creation; the sign-in starts before the first frame.
    protected override void Awake() { }

    protected override void Start()
    {
        World.KeepAlive(GameObject);
        AuthenticateUser();
    }

    /// <summary>Starts the sign-in; without a game service the attempt reports at once, not signed in.</summary>
    public void AuthenticateUser()
    {
        playGamesAuthenticate = true;
        LoadData();
    }

    /// <summary>Reads the cloud record when signed in and no cloud operation is running.</summary>
    public void LoadData()
    {
        // Nobody is signed in until the game service arrives, so there is nothing to read.
        if (!isAuthenticated || isProcessing) return;
        Log.Warning("LoadData: signed in, but no game service is wired to read the slot.", Name);
    }

    /// <summary>Builds the cloud record from the current state and saves it, unless the device is offline.</summary>
    public void saveGameData()
    {
        var reachability = World.Services.TryGet<INetworkReachability>();
        if (reachability != null && !reachability.IsReachable) return;
        SaveToCloud(buildGameRecord());
    }

    /// <summary>
    /// The record: level, language, coins, the flag 1, nickname ("No Name" when none is stored) and
    /// avatar (0 when none is stored), joined by commas, integers in plain decimal.
    /// </summary>
    public string buildGameRecord()
    {
        var store = StoredSettings.Store;
        var nickname = store.HasKey(StoredSettings.Name) ? store.GetString(StoredSettings.Name) : "No Name";
        var avatar = store.HasKey(StoredSettings.Avatar) ? store.GetInt(StoredSettings.Avatar) : 0;
        return string.Join(",",
            GameManager.Instance.level.ToString(CultureInfo.InvariantCulture),
            LanguageManager.Instance._language,
            CoinManager.Instance.coin.ToString(CultureInfo.InvariantCulture),
            "1",
            nickname,
            avatar.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Writes the record into the saved-game slot when the player is signed in.</summary>
    public void SaveToCloud(string dataToSave)
    {
        Log.Error("SaveToCloud", Name);
        if (!isAuthenticated) return;
        // Opening and committing the slot comes with the game service.
        Log.Warning($"SaveToCloud: signed in, but no game service is wired; '{dataToSave}' not sent.", Name);
    }
}
