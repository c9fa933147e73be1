using Quillora.Game.Puzzle;

namespace Quillora.ContentCheck;

/// <summary>
/// Orders the new part of a content file: the first levels stay where they are (players' stored
/// levels point at them), the lines after them are sorted by difficulty, easiest first, keeping
/// the file's order among equals.
/// </summary>
public static class Ordering
{
    /// <summary>The text with every line after the first <paramref name="keep"/> sorted; throws when a line there is not a level.</summary>
    public static string Order(string text, string language, int keep)
    {
        var lines = LevelContent.SplitLines(text);
        var content = LevelContent.ParseLines(lines, language);
        var endsWithLineFeed = lines.Length > 0 && lines[^1].Length == 0;
        var lineCount = endsWithLineFeed ? lines.Length - 1 : lines.Length;
        if (keep < 0 || keep > lineCount) throw new ArgumentOutOfRangeException(nameof(keep), $"{keep} is outside the file's {lineCount} lines");
        var skipped = content.Skipped.FirstOrDefault(s => s.LineNumber > keep && s.LineNumber <= lineCount);
        if (skipped.LineNumber != 0)
            throw new InvalidDataException($"line {skipped.LineNumber} is not a level ({skipped.Reason}); mend it before ordering");

        var model = DifficultyModel.Build(language, content.Levels);
        var indexOfLine = content.Levels.Select((l, i) => (l.LineNumber, i)).ToDictionary(p => p.LineNumber, p => p.i);
        var sorted = Enumerable.Range(keep, lineCount - keep)
            .Select(i => (Line: lines[i], Difficulty: model.Of(content.Levels[indexOfLine[i + 1]].Word, indexOfLine[i + 1])))
            .OrderBy(p => p.Difficulty)
            .Select(p => p.Line);
        var result = lines.Take(keep).Concat(sorted);
        return string.Join('\n', result) + (endsWithLineFeed ? "\n" : "");
    }
}
