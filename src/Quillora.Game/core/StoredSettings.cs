using Quillora.Platform.Scenes;
using Quillora.Platform.Storage;

namespace Quillora.Game.Core;

/// <summary>
/// The keys under which the game keeps what outlives a run, and the write discipline: every write
/// is followed at once by a flush of the whole store.
/// </summary>
public static class StoredSettings
{
    /// <summary>Integer: zero-based index of the current, unsolved level.</summary>
    public const string Level = "Level";
    /// <summary>String: the language code of texts and content.</summary>
    public const string Language = "Language";
    /// <summary>Integer: the coin count (the key is lower case).</summary>
    public const string Coin = "coin";
    /// <summary>String: the player's nickname.</summary>
    public const string Name = "Name";
    /// <summary>Integer: the avatar number, 0 to 15.</summary>
    public const string Avatar = "Avatar";
    /// <summary>Integer: the sound switch by parity (odd on, even off).</summary>
    public const string Sound = "Sound";
    /// <summary>Integer 1, presence only: the first-level tutorial was closed.</summary>
    public const string FirstLogin = "FirstLogin";
    /// <summary>Integer 1, presence only: the rating popup was confirmed.</summary>
    public const string RateUs = "RateUs";
    /// <summary>Integer: day of the year (1 to 366) of the last daily check.</summary>
    public const string DayOfYear = "DayOfYear";
    /// <summary>String: the local calendar date of the last daily check, "yyyy-MM-dd".</summary>
    public const string CheckDate = "CheckDate";
    /// <summary>Integer: whole seconds the game has been running, over all runs (sent with every cloud commit).</summary>
    public const string PlayedSeconds = "PlayedSeconds";
    /// <summary>Only ever deleted, by the daily check.</summary>
    public const string RateUs2 = "RateUs2";

    /// <summary>The key-value store service of the current world.</summary>
    public static IKeyValueStore Store => World.Current.Services.Get<IKeyValueStore>();

    public static void WriteInt(string key, int value)
    {
        var store = Store;
        store.SetInt(key, value);
        store.Flush();
    }

    public static void WriteString(string key, string value)
    {
        var store = Store;
        store.SetString(key, value);
        store.Flush();
    }
}
