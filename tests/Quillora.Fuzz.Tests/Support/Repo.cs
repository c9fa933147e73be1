namespace Quillora.Fuzz.Tests.Support;

/// <summary>Files of the repository the tests run in, found by walking up from the test binaries.</summary>
internal static class Repo
{
    public static string Root { get; } = Find();

    public static string Assets => Path.Combine(Root, "assets");

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Quillora.slnx"))) return dir.FullName;
        throw new InvalidOperationException("the repository was not found above the test binaries");
    }
}
