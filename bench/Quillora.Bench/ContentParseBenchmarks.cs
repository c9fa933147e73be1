using BenchmarkDotNet.Attributes;
using Quillora.Game.Puzzle;
using Quillora.Platform.Resources;

namespace Quillora.Bench;

/// <summary>
/// Reading the generated 100,000-line content file the way the game does (resource store, then the
/// level parser) against the least any reader must do: read the text and split it at line feeds.
/// </summary>
[MemoryDiagnoser]
public class ContentParseBenchmarks : IDisposable
{
    private ContentFile? file;

    [GlobalSetup]
    public void Setup() => file = new ContentFile();

    [GlobalCleanup]
    public void Dispose()
    {
        file?.Dispose();
        file = null;
        GC.SuppressFinalize(this);
    }

    [Benchmark(Baseline = true, Description = "ReadAllText + split at line feeds")]
    public int ReadAndSplit() => Baseline(file!);

    [Benchmark(Description = "game: resource store + level parser")]
    public int GameParse() => Game(file!);

    internal static int Baseline(ContentFile file) => File.ReadAllText(file.FilePath).Split('\n').Length;

    internal static int Game(ContentFile file) => ((ParsedContent)ParseResult(file)).Levels.Count;

    /// <summary>The parsed content itself, for measuring what it holds on to.</summary>
    internal static object ParseResult(ContentFile file)
    {
        var text = new ResourceStore(file.Root).LoadText(file.ResourcePath)!;
        return LevelContent.Parse(text.Text, ContentFile.Language);
    }

    /// <summary>The resource store's read of the file alone.</summary>
    internal static int Read(ContentFile file) => new ResourceStore(file.Root).LoadText(file.ResourcePath)!.Text.Length;

    internal static object SplitResult(ContentFile file) => File.ReadAllText(file.FilePath).Split('\n');
}
