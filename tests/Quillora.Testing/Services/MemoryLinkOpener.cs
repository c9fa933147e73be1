using Quillora.Platform.Services;

namespace Quillora.Testing.Services;

/// <summary>
/// Link opener for tests: records every link it opened and refuses the ones the real opener
/// refuses. With <see cref="HasHandler"/> false it behaves like a machine with no application for
/// any link: nothing opens and the call reports false.
/// </summary>
public sealed class MemoryLinkOpener : ILinkOpener
{
    private readonly List<string> opened = [];
    private readonly List<string> refused = [];

    public bool HasHandler { get; set; } = true;

    public IReadOnlyList<string> Opened => opened;

    /// <summary>Links asked for that were not opened, for either reason.</summary>
    public IReadOnlyList<string> Refused => refused;

    public bool Open(string url)
    {
        if (!HasHandler || !LinkSchemes.IsAllowed(url))
        {
            refused.Add(url);
            return false;
        }
        opened.Add(url);
        return true;
    }
}
