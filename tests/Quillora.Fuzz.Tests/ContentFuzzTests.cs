using System.Text;
using CsCheck;
using Quillora.Fuzz.Tests.Support;
using Quillora.Game.Core;
using Quillora.Game.Localisation;
using Quillora.Game.Puzzle;
using Quillora.Platform.Logging;
using Quillora.Platform.Resources;
using Quillora.Platform.Scenes;
using Quillora.Platform.Storage;
using Quillora.Platform.Timing;

namespace Quillora.Fuzz.Tests;

/// <summary>
/// Level content files, whatever their bytes: the game either reads the levels the line rules give
/// (equally many words and definitions, each word trimmed and upper-cased) or, for text that is not
/// UTF-8, logs the file and plays no levels. Nothing throws.
/// </summary>
public sealed class ContentFuzzTests : IDisposable
{
    private static readonly string[] Languages = ["en", "tr", "it", "de", "fr", "ru", "es", "xx"];

    private readonly TempFolder assets = new("quillora-fuzz-content-");

    public void Dispose() => assets.Dispose();

    /// <summary>Every rule a parsed line obeys, checked against the line itself.</summary>
    private static void AssertLineRules(string text, string language, ParsedContent parsed)
    {
        var lines = text.Split('\n');
        Assert.Equal(lines.Length, parsed.LineCount);
        var numbers = parsed.Levels.Select(l => l.LineNumber).Concat(parsed.Skipped.Select(s => s.LineNumber)).Order();
        Assert.Equal(Enumerable.Range(1, lines.Length), numbers);

        foreach (var skipped in parsed.Skipped)
        {
            var line = lines[skipped.LineNumber - 1];
            Assert.Equal(line, skipped.Text);
            Assert.Equal(ReasonFor(line), skipped.Reason);
        }
        foreach (var level in parsed.Levels)
        {
            var line = lines[level.LineNumber - 1];
            Assert.True(line.Length > 4 && line != "---", $"line {level.LineNumber} is no level line");
            var colon = line.IndexOf(':');
            Assert.True(colon >= 0, $"line {level.LineNumber} has no colon");
            Assert.Equal(level.Word.Trim(), level.Word);
            Assert.Equal(LanguageCasing.ToUpper(level.Word, language), level.Word);
            Assert.InRange(level.Word.Length, 1, LevelContent.MaxWordLength);
            Assert.InRange(level.Definition.TrimEnd('\r').Length, 0, LevelContent.MaxDefinitionLength);
            var rest = line[(colon + 1)..];
            Assert.StartsWith(level.Definition, rest, StringComparison.Ordinal);
            Assert.True(rest.Length == level.Definition.Length || rest[level.Definition.Length] == ':', "the definition stops before the next colon");
        }
    }

    /// <summary>Why a line is not a level, from the line alone.</summary>
    private static SkipReason? ReasonFor(string line)
    {
        if (line == "---") return SkipReason.Separator;
        if (line.Length <= 4) return SkipReason.TooShort;
        var pieces = line.Split(':');
        if (pieces.Length == 1) return SkipReason.NoColon;
        var word = pieces[0].Trim();
        if (word.Length == 0) return SkipReason.EmptyWord;
        if (word.Length > LevelContent.MaxWordLength) return SkipReason.WordTooLong;
        if (pieces[1].TrimEnd('\r').Length > LevelContent.MaxDefinitionLength) return SkipReason.DefinitionTooLong;
        return null;
    }

    /// <summary>Text with the characters the line rules turn on, surrogates of either half alone, and any UTF-16 unit.</summary>
    private static readonly Gen<string> AnyText = Gen.OneOf(
        Gen.Char[":\n\r -\t\0iIıİßﬀǅ\u0301\u00A0\u2028\uD800\uDC00\uFFFFaé"].Array[0, 300].Select(c => new string(c)),
        Gen.Char.Array[0, 300].Select(c => new string(c)),
        Gen.String[0, 200]);

    [Fact]
    public void Any_text_splits_into_levels_and_skipped_lines_by_the_line_rules()
    {
        Gen.Select(AnyText, Gen.OneOf(Languages)).Sample((text, language) =>
        {
            var (parsed, error) = Bounded.Run(() => LevelContent.Parse(text, language), "parsing the content");
            Assert.Null(error);
            AssertLineRules(text, language, parsed!);
            // The file reader and the reader of lines already split agree.
            var byLines = LevelContent.ParseLines(LevelContent.SplitLines(text), language);
            Assert.Equal(parsed!.Levels, byLines.Levels);
            Assert.Equal(parsed.Skipped, byLines.Skipped);
        }, iter: FuzzRun.Iterations(40_000), print: t => $"{t.Item2} {Hex.Of(t.Item1)}");
    }

    /// <summary>Windows of the shipped content files, to mutate.</summary>
    private static byte[][] ShippedSlices() =>
        [.. Directory.GetFiles(Path.Combine(Repo.Assets, "Contents"), "Words-*").Order(StringComparer.Ordinal).SelectMany(file =>
        {
            var lines = File.ReadAllText(file).Split('\n');
            return new[] { lines.Take(30), lines.Skip(200).Take(20), lines.TakeLast(5) }
                .Select(part => Encoding.UTF8.GetBytes(string.Join('\n', part)));
        })];

    /// <summary>
    /// Puts the bytes in as the content file of <paramref name="language"/>, starts the game's managers and
    /// checks what they read: the file's levels by the line rules, or none and an error naming the file.
    /// </summary>
    private void AssertGameReads(byte[] bytes, string language)
    {
        // A code that is not one of the seven plays the English content.
        var contentLanguage = LanguageManager.LanguageCodes.Contains(language) ? language : "en";
        var path = LevelContent.PathFor(contentLanguage);
        assets.Write(path, bytes);
        using var log = Log.Capture();
        var (manager, error) = Bounded.Run(() =>
        {
            var world = new World(new SeededRandom(1));
            var store = new MemoryKeyValueStore();
            store.SetString(StoredSettings.Language, language);
            world.Services.Set<IKeyValueStore>(store);
            world.Services.Set(new ResourceStore(assets.Path));
            _ = GameManager.Instance;
            _ = LanguageManager.Instance;
            return GameManager.Instance;
        }, "starting the game on the content file");
        Assert.Null(error);
        Assert.Equal(manager!.wordList.Count, manager.definitionList.Count);

        var text = manager.txtAsset?.Text;
        if (text == null)
        {
            Assert.Empty(manager.wordList);
            Assert.Contains(log.At(LogLevel.Error), e => e.Message.Contains(path, StringComparison.Ordinal));
            return;
        }
        var parsed = LevelContent.Parse(text, contentLanguage);
        AssertLineRules(text, contentLanguage, parsed);
        Assert.Equal(parsed.Levels.Select(l => l.Word), manager.wordList);
        Assert.Equal(parsed.Levels.Select(l => l.Definition), manager.definitionList);
        // Each line that cannot be played is reported with its file and line number.
        foreach (var skipped in parsed.Skipped.Where(s => s.IsFault()))
            Assert.Contains(log.At(LogLevel.Warning), e => e.Message.StartsWith($"{path}:{skipped.LineNumber}:", StringComparison.Ordinal));
    }

    [Fact]
    public void Arbitrary_bytes_as_a_content_file_give_levels_by_the_rules_or_a_logged_error()
    {
        Gen.Select(Mutations.Bytes(2048), Gen.OneOf(Languages))
            .Sample((bytes, language) => AssertGameReads(bytes, language), iter: FuzzRun.Iterations(3000), threads: 1, print: t => $"{t.Item2} {Hex.Of(t.Item1)}");
    }

    [Fact]
    public void Mutated_shipped_content_files_give_levels_by_the_rules_or_a_logged_error()
    {
        Gen.Select(Mutations.Of(ShippedSlices()), Gen.OneOf(Languages))
            .Sample((bytes, language) => AssertGameReads(bytes, language), iter: FuzzRun.Iterations(4000), threads: 1, print: t => $"{t.Item2} {Hex.Of(t.Item1)}");
    }
}
