namespace Quillora.Tools.Tests;

/// <summary>The repository folder, found by walking up from the test binaries to the solution file.</summary>
internal static class RepoRoot
{
    public static readonly string Path = Find();

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(System.IO.Path.Combine(dir.FullName, "Quillora.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new DirectoryNotFoundException("no Quillora.slnx above " + AppContext.BaseDirectory);
    }

    public static string Assets => System.IO.Path.Combine(Path, "assets");

    public static string Docs => System.IO.Path.Combine(Path, "docs");
}
