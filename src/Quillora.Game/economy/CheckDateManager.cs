using System.Globalization;
using Quillora.Game.Core;
using Quillora.Platform.Logging;
using Quillora.Platform.Scenes;
using Quillora.Platform.Services;

namespace Quillora.Game.Economy;

/// <summary>
/// Decides whether the daily bonus is due: whenever the local calendar date differs from the date
/// of the last check, a clock set back included. The very first start only records the date. The
/// check runs when the manager starts and again when the main menu is entered on a later date than
/// the last check, so a game left open overnight offers the new day's bonus too.
/// </summary>
public sealed class CheckDateManager : SingletonComponent<CheckDateManager>
{
    public const string DateFormat = "yyyy-MM-dd";

    /// <summary>Day of the year (1 to 366) of the local date, as last read.</summary>
    public int DayOfYear;

    /// <summary>The day of the year found in the store at the last check.</summary>
    public int SavedDay;

    /// <summary>The bonus is due and no box has been chosen yet in this run.</summary>
    public bool show;

    private DateOnly? checkedOn;

    protected override void Start()
    {
        World.KeepAlive(GameObject);
        // A screen that asked before this first frame has had today's check run already.
        checkForNewDay();
    }

    /// <summary>The daily check; returns whether the bonus became due.</summary>
    public bool dateDifference()
    {
        var today = Today();
        checkedOn = today;
        DayOfYear = today.DayOfYear;
        var store = StoredSettings.Store;
        if (!store.HasKey(StoredSettings.DayOfYear) && !store.HasKey(StoredSettings.CheckDate))
        {
            // First start ever: the date is recorded, the bonus waits for another day.
            show = false;
            store.DeleteKey(StoredSettings.RateUs2);
            saveDayOfYear();
            return false;
        }

        SavedDay = store.GetInt(StoredSettings.DayOfYear);
        var (newDate, dateKnown) = IsNewDate(today);
        if (!newDate)
        {
            show = false;
            // A store without a readable date gets one, so the next check compares whole dates.
            if (!dateKnown) saveDayOfYear();
            return false;
        }
        show = true;
        store.DeleteKey(StoredSettings.RateUs2);
        saveDayOfYear();
        return true;
    }

    /// <summary>Runs the check again when the local date has changed since the last one in this run.</summary>
    public void checkForNewDay()
    {
        if (checkedOn != Today()) dateDifference();
    }

    /// <summary>Stores today's day of the year under "DayOfYear" (older stores read it) and its date, then flushes.</summary>
    public void saveDayOfYear()
    {
        var today = Today();
        DayOfYear = today.DayOfYear;
        var store = StoredSettings.Store;
        store.SetInt(StoredSettings.DayOfYear, DayOfYear);
        store.SetString(StoredSettings.CheckDate, today.ToString(DateFormat, CultureInfo.InvariantCulture));
        store.Flush();
    }

    // A store written before the date was kept has only the day number: it is compared as it was.
    private (bool NewDate, bool DateKnown) IsNewDate(DateOnly today)
    {
        var store = StoredSettings.Store;
        if (!store.HasKey(StoredSettings.CheckDate)) return (SavedDay != DayOfYear, false);
        var stored = store.GetString(StoredSettings.CheckDate);
        if (DateOnly.TryParseExact(stored, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var last))
            return (last != today, true);
        Log.Warning($"Stored check date '{stored}' is unreadable; comparing the day of the year instead.", Name);
        return (SavedDay != DayOfYear, false);
    }

    private DateOnly Today() => DateOnly.FromDateTime(World.Services.Get<ILocalClock>().Now);
}
