namespace Quillora.ContentCheck;

/// <summary>Finds the repository's assets folder by walking up from a starting folder.</summary>
public static class AssetsFolder
{
    public static string? Find(string start)
    {
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets", "Contents");
            if (Directory.Exists(candidate)) return Path.Combine(dir.FullName, "assets");
        }
        return null;
    }
}
