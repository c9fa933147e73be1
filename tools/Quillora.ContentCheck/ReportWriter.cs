/*
 * Turns a finished ContentReport into text on the given writer, changing nothing in the report.
 * The summary table comes first, then the difficulty blocks of languages that have them, then the
 * findings and a closing verdict. Averages are formatted with the invariant culture, so their
 * decimal point doesn't depend on the machine.
 */
using System.Globalization;

namespace Quillora.ContentCheck;

/// <summary>Prints a report: one table row per language, then every finding.</summary>
public static class ReportWriter
{
    public static void Write(ContentReport report, TextWriter output)
    {
        var inv = CultureInfo.InvariantCulture;
        output.WriteLine("| language | levels | skipped | shortest | longest | average length per 100 levels | culture casing | breaks |");
        output.WriteLine("|---|---|---|---|---|---|---|---|");
        foreach (var l in report.Languages)
        {
            if (!l.FileFound)
            {
                // The empty cells keep this row at the header's eight columns.
                output.WriteLine($"| {l.Language} | missing | | | | | | {l.Breaks.Count()} |");
                continue;
            }
            // Counts come before reasons, so two reasons with counts 3 and 1 print as "3 reason, 1
            // reason" in one cell.
            var skipped = l.SkippedByReason.Count == 0 ? "0" : string.Join(", ", l.SkippedByReason.Select(kv => $"{kv.Value} {kv.Key}"));
            var averages = string.Join(" ", l.AverageLengthPerHundred.Select(a => a.ToString("0.0", inv)));
            var casing = l.Findings.Count(f => f.Rule == Rule.CultureCasing);
            var breaks = l.Breaks.Count();
            output.WriteLine($"| {l.Language} | {l.Levels} | {skipped} | {l.ShortestWord} | {l.LongestWord} | {averages} | {casing} | {(breaks == 0 ? "none" : breaks.ToString(inv))} |");
        }
        output.WriteLine();
        foreach (var l in report.Languages.Where(l => l.DifficultyBlocks.Count > 0))
        {
            output.WriteLine($"{l.Language} difficulty per block of levels (from {CurationRules.RisingFrom} on it must not fall):");
            output.WriteLine("  " + string.Join("  ", l.DifficultyBlocks.Select(b => $"{b.First}-{b.Last}: {b.Average.ToString("0.00", inv)}")));
        }
        if (report.Languages.Any(l => l.DifficultyBlocks.Count > 0)) output.WriteLine();
        // OrderBy is stable, so breaks move to the front while findings within each group keep
        // their language and report order.
        foreach (var f in report.Languages.SelectMany(l => l.Findings).OrderBy(f => f.IsBreak ? 0 : 1))
            output.WriteLine(f.ToString());
        output.WriteLine(report.Passed ? "content check passed" : $"content check failed: {report.Breaks.Count()} rule breaks");
    }
}
