namespace Quillora.Platform.Services;

/// <summary>The device's local date and time; injectable so tests can fix "now".</summary>
public interface ILocalClock
{
    DateTime Now { get; }
}

/// <summary>The machine's local clock.</summary>
public sealed class SystemLocalClock : ILocalClock
{
    public static SystemLocalClock Instance { get; } = new();

    public DateTime Now => DateTime.Now;
}

/// <summary>A clock that stands at the time it was given until it is set or moved: tests, and a run fixed to a date.</summary>
public sealed class ManualLocalClock(DateTime now) : ILocalClock
{
    public DateTime Now { get; set; } = now;

    public void Advance(TimeSpan by) => Now += by;
}
