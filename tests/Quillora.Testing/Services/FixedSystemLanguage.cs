using Quillora.Platform.Services;

namespace Quillora.Testing.Services;

/// <summary>A machine language fixed by a test.</summary>
public sealed class FixedSystemLanguage(string? code) : ISystemLanguage
{
    public string? Code { get; } = code;
}
