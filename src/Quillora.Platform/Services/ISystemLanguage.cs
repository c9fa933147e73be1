namespace Quillora.Platform.Services;

/// <summary>The language the machine's own settings ask for, as a two-letter lower-case code.</summary>
public interface ISystemLanguage
{
    /// <summary>"tr", "de" ...; null when the settings name none.</summary>
    string? Code { get; }
}
