namespace Quillora.Testing;

/// <summary>The repository the tests run in, found by walking up from the test binaries to the solution file.</summary>
public static class Repo
{
    public static string Root { get; } = Find();

    public static string Assets => Path.Combine(Root, "assets");

    public static string Docs => Path.Combine(Root, "docs");

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Quillora.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("no Quillora.slnx above " + AppContext.BaseDirectory);
    }
}
