using Quillora.Game.Core;
using Quillora.Game.Services;
using Quillora.Platform.Logging;
using Quillora.Platform.Scenes;

namespace Quillora.Game.Economy;

/// <summary>A listener of coin changes; it receives the new count.</summary>
public delegate void CoinRefreshedEvent(int coin);

/// <summary>
/// The coin wallet: the one holder of the player's coin count for the whole run. Every change tells
/// the listeners, stores the count, writes the cloud record and reports an analytics resource event,
/// in that order. Callers check affordability themselves; the wallet never refuses a change.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1708", Justification = "The count field and its clamping property are both part of the wallet's public surface.")]
public sealed class CoinManager : SingletonComponent<CoinManager>
{
    /// <summary>The count of a player who has never stored one.</summary>
    public const int StartingCoins = 250;

    /// <summary>The currency name analytics events carry.</summary>
    public const string Currency = "Coin";

    public int coin = StartingCoins;

    /// <summary>Called with the new count after every change, before the count is stored.</summary>
    public event CoinRefreshedEvent? CoinRefreshed;

    /// <summary>The count; a negative value written here is stored as 0.</summary>
    public int Coin
    {
        get => coin;
        set => coin = Math.Max(0, value);
    }

    protected override void Awake()
    {
        base.Awake();
        // A wallet made on demand (no screen places it) is read at once, so the screen or cloud record
        // that asked for it never sees the starting count in place of a stored one.
        LoadData();
    }

    protected override void Start()
    {
        World.KeepAlive(GameObject);
        LoadData();
    }

    /// <summary>Takes the stored count when there is one (a negative one as 0); raises and writes nothing.</summary>
    public void LoadData()
    {
        var store = StoredSettings.Store;
        if (store.HasKey(StoredSettings.Coin)) coin = Math.Max(0, store.GetInt(StoredSettings.Coin));
    }

    /// <summary>Adds <paramref name="amount"/> coins; <paramref name="where"/> names the source for analytics.</summary>
    public void IncreaseCoin(int amount, string where)
    {
        Change((long)coin + amount);
        GA_LogManager.Instance.Earn_Logs(Currency, amount, where);
    }

    /// <summary>Takes <paramref name="amount"/> coins; <paramref name="where"/> names the use for analytics.</summary>
    public void DecreaseCoin(int amount, string where)
    {
        Change((long)coin - amount);
        GA_LogManager.Instance.Spend_Logs(Currency, amount, where);
    }

    // The new count is worked out wide and kept within 0 and the largest count, so a huge sum
    // saturates instead of wrapping round to nothing.
    private void Change(long count)
    {
        coin = (int)Math.Clamp(count, 0, int.MaxValue);
        Notify();
        SaveData();
    }

    // Each listener is called on its own: one that fails is logged and the rest still hear of the change.
    private void Notify()
    {
        var listeners = CoinRefreshed;
        if (listeners == null) return;
        foreach (var listener in listeners.GetInvocationList())
        {
            try { ((CoinRefreshedEvent)listener)(coin); }
            catch (Exception e) { Log.Error($"Coin listener failed: {e}", Name); }
        }
    }

    private void SaveData()
    {
        StoredSettings.WriteInt(StoredSettings.Coin, coin);
        PlayGamesController.Instance.saveGameData();
    }
}
