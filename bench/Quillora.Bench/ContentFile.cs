/*
 * Writes generated text to a new temporary folder when constructed and deletes the folder when
 * disposed. Root and ResourcePath serve a reader that looks up resources under a root, while
 * FilePath names the same file for a direct read. The text comes from Generate, which depends only
 * on its line count and seed.
 */
using System.Text;

namespace Quillora.Bench;

/// <summary>
/// A generated content file (100,000 lines unless told) in a temporary assets folder, shaped like the shipped
/// ones: mostly "word:definition" lines, with separators, short and empty lines, lines without a
/// colon, extra colons, stray spaces and carriage returns, and letters of every language.
/// </summary>
internal sealed class ContentFile : IDisposable
{
    public const int LineCount = 100_000;
    public const string Language = "en";

    private static readonly string[] Words =
        ["cat", "tree", " milk ", "İstanbul", "straße", "niño", "молоко", "château", "gelato", "window"];

    private static readonly string[] Definitions =
    [
        "Small furry pet that purrs",
        "Tall plant with a trunk and branches",
        "White drink that comes from cows",
        "Город на двух континентах",
        "Weg in einer Stadt, an dem Häuser stehen",
        "Niño pequeño que todavía no habla",
        "Grande maison d'un seigneur : souvent un château fort",
        "Dolce freddo fatto con latte e zucchero",
    ];

    public ContentFile(int lines = LineCount)
    {
        Lines = lines;
        Root = Directory.CreateTempSubdirectory("quillora-bench-content-").FullName;
        ResourcePath = "Contents/Words-" + Language;
        FilePath = Path.Combine(Root, "Contents", "Words-" + Language);
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        // Written without a byte order mark, so the file starts directly with the first line.
        File.WriteAllText(FilePath, Generate(lines), new UTF8Encoding(false));
    }

    public int Lines { get; }
    public string Root { get; }
    public string ResourcePath { get; }
    public string FilePath { get; }

    public static string Generate(int lines = LineCount, int seed = 42)
    {
        var random = new Random(seed);
        var text = new StringBuilder(lines * 40);
        for (var i = 0; i < lines; i++)
        {
            // Values 0 to 5 give one odd kind of line each, about 1% apiece, and the other 94 a
            // plain entry. Word and definition are drawn even when unused, so each line takes
            // three random numbers.
            var kind = random.Next(100);
            var word = Words[random.Next(Words.Length)];
            var definition = Definitions[random.Next(Definitions.Length)];
            var line = kind switch
            {
                0 => "---",
                1 => "",
                2 => "abc",
                3 => "a line that has no colon at all",
                4 => word + ":" + definition + ":extra",
                5 => word + ":" + definition + "\r",
                _ => word + ":" + definition,
            };
            text.Append(line);
            // No feed after the last line, so for one line or more, splitting at feeds gives
            // exactly the number asked for.
            if (i < lines - 1) text.Append('\n');
        }
        return text.ToString();
    }

    public void Dispose()
    {
        // A folder that is in use or already gone raises no error here.
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}
