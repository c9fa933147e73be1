using Quillora.ContentCheck;

// Usage: Quillora.ContentCheck [--basic] [ASSETS_FOLDER]
// Checks Contents/Words-XX of every language; exit code 1 when any rule is broken, 2 on bad usage.
var rules = ContentRules.Full;
string? assets = null;
foreach (var arg in args)
{
    if (arg == "--basic") rules = ContentRules.Basic;
    else if (arg.StartsWith("--", StringComparison.Ordinal))
    {
        Console.Error.WriteLine($"unknown option '{arg}'; usage: Quillora.ContentCheck [--basic] [ASSETS_FOLDER]");
        return 2;
    }
    else assets = arg;
}
assets ??= AssetsFolder.Find(AppContext.BaseDirectory) ?? AssetsFolder.Find(Directory.GetCurrentDirectory());
if (assets == null || !Directory.Exists(assets))
{
    Console.Error.WriteLine("no assets folder found; pass it as the argument");
    return 2;
}
var report = ContentChecker.Check(assets, rules);
ReportWriter.Write(report, Console.Out);
return report.Passed ? 0 : 1;
