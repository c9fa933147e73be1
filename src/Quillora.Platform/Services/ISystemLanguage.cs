namespace Quillora.Platform.Services;

/// <summary>The language the machine's own settings ask for, as a two-letter lower-case code.</summary>
public interface ISystemLanguage
{
    /// <summary>"tr", "de" ...; null when the settings name none.</summary>
    string? Code { get; }
}

/// <summary>A machine language fixed by a test (or by a host that knows better).</summary>
public sealed class FixedSystemLanguage(string? code) : ISystemLanguage
{
    public string? Code { get; } = code;
}
