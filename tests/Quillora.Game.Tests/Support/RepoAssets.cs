namespace Quillora.Game.Tests.Support;

/// <summary>The repository's shipped assets folder, found by walking up from the test binaries.</summary>
internal static class RepoAssets
{
    public static string Root => Repo.Assets;

    /// <summary>
    /// A throw-away copy of the shipped assets with some files replaced (null bytes: the file removed),
    /// for a test about damaged or missing game data. Deleted on dispose.
    /// </summary>
    public sealed class Copy : IDisposable
    {
        public Copy(IReadOnlyDictionary<string, byte[]?> replaced)
        {
            foreach (var file in Directory.EnumerateFiles(Root, "*", SearchOption.AllDirectories))
            {
                var target = System.IO.Path.Combine(Path, System.IO.Path.GetRelativePath(Root, file));
                Directory.CreateDirectory(System.IO.Path.GetDirectoryName(target)!);
                File.Copy(file, target);
            }
            foreach (var (relative, bytes) in replaced)
            {
                var target = System.IO.Path.Combine(Path, relative);
                if (bytes == null) File.Delete(target);
                else File.WriteAllBytes(target, bytes);
            }
        }

        public string Path { get; } = Directory.CreateTempSubdirectory("quillora-assets-").FullName;

        public void Dispose()
        {
            try { Directory.Delete(Path, recursive: true); }
            catch (IOException) { }
        }
    }
}
