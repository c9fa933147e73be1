/*
 * Runs the content tool from the command line and returns its exit code. With "order" as the first
 * argument, control goes to OrderCommand, which has Ordering sort one language's file and then
 * replaces it. Otherwise the options are parsed, ContentChecker builds a report and ReportWriter
 * prints it to standard output. Both paths look for the assets folder through FindAssets when none
 * is given, and send usage errors through Fail.
 */
using Quillora.ContentCheck;
using Quillora.Game.Localisation;
using Quillora.Game.Puzzle;

// Usage:
//   Quillora.ContentCheck [--basic | --publishing] [--lang CODE,CODE...] [ASSETS_FOLDER]
//     checks Contents/Words-XX (by default of every language, under the release rules);
//     exit code 1 when any rule is broken, 2 on bad usage.
//   Quillora.ContentCheck order CODE [KEEP] [ASSETS_FOLDER]
//     sorts the lines after the first KEEP (by default the levels players already have) by
//     difficulty, easiest first, and rewrites the file.
const string Usage = "usage: Quillora.ContentCheck [--basic | --publishing] [--lang CODE,CODE...] [ASSETS_FOLDER]\n"
    + "       Quillora.ContentCheck order CODE [KEEP] [ASSETS_FOLDER]";

if (args.Length > 0 && args[0] == "order") return OrderCommand(args[1..]);

var rules = ContentRules.Release;
string? assets = null;
IEnumerable<string>? languages = null;
for (var i = 0; i < args.Length; i++)
{
    var arg = args[i];
    if (arg == "--basic") rules = ContentRules.Basic;
    else if (arg == "--publishing") rules = ContentRules.Full;
    else if (arg == "--lang" && i + 1 < args.Length)
    {
        // Taking the value with ++i stops the loop from reading it again as the folder. A trailing
        // --lang with no value falls through to the unknown option error.
        languages = args[++i].Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var unknown = languages.FirstOrDefault(l => !LanguageManager.LanguageCodes.Contains(l));
        if (unknown != null) return Fail($"unknown language '{unknown}'");
    }
    else if (arg.StartsWith("--", StringComparison.Ordinal)) return Fail($"unknown option '{arg}'");
    else assets = arg;
}
assets ??= FindAssets();
if (assets == null || !Directory.Exists(assets)) return Fail("no assets folder found; pass it as the argument");
var report = ContentChecker.Check(assets, rules, languages);
ReportWriter.Write(report, Console.Out);
return report.Passed ? 0 : 1;

int OrderCommand(string[] rest)
{
    if (rest.Length == 0 || !LanguageManager.LanguageCodes.Contains(rest[0])) return Fail("order needs a language code");
    var language = rest[0];
    var keep = ContentRules.ShippedLevels[language];
    string? folder = null;
    foreach (var arg in rest[1..])
    {
        // A number replaces the default and other text becomes the folder, in either order, so
        // "order CODE 300 Assets" keeps 300 lines; a folder with a purely numeric name would be
        // read as KEEP.
        if (int.TryParse(arg, out var n)) keep = n;
        else folder = arg;
    }
    folder ??= FindAssets();
    if (folder == null) return Fail("no assets folder found; pass it as the argument");
    var file = Path.Combine(folder, LevelContent.PathFor(language));
    if (!File.Exists(file)) return Fail($"{file} not found");
    try
    {
        var text = File.ReadAllText(file);
        var ordered = Ordering.Order(text, language, keep);
        // Ordering has already succeeded here, and the result goes to a neighbouring file first,
        // so a failed write leaves the content file as it was.
        var temporary = file + ".ordering";
        File.WriteAllText(temporary, ordered);
        File.Move(temporary, file, overwrite: true);
        Console.WriteLine($"{file}: lines after {keep} ordered by difficulty");
        return 0;
    }
    catch (Exception e) when (e is InvalidDataException or ArgumentOutOfRangeException or IOException)
    {
        return Fail(e.Message);
    }
}

// The program's own folder is tried first, then the current directory; null means neither search
// found one.
static string? FindAssets() => AssetsFolder.Find(AppContext.BaseDirectory) ?? AssetsFolder.Find(Directory.GetCurrentDirectory());

static int Fail(string message)
{
    Console.Error.WriteLine(message);
    Console.Error.WriteLine(Usage);
    return 2;
}
