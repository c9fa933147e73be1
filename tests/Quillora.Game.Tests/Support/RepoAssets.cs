using Quillora.ContentCheck;

namespace Quillora.Game.Tests.Support;

/// <summary>The repository's shipped assets folder, found by walking up from the test binaries.</summary>
internal static class RepoAssets
{
    public static string Root { get; } = AssetsFolder.Find(AppContext.BaseDirectory)
        ?? throw new InvalidOperationException("the repository's assets folder was not found above the test binaries");
}
