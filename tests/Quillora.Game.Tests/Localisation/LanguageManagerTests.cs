/*
 * Checks how the language manager picks a language from the store, swaps its texts, and stores,
 * syncs and rebooks on each setLanguage call, and that the translations are complete. Tests write
 * the stored code before they first touch LanguageManager.Instance, since the expected language
 * comes from it. Reflection pairs the manager's public string fields with the StringSet properties
 * by name, so a text added on one side only makes a test fail.
 */
using System.Reflection;
using Quillora.Game.Core;
using Quillora.Game.Localisation;
using Quillora.Game.Puzzle;
using Quillora.Game.Tests.Support;
using Quillora.Platform.Logging;

namespace Quillora.Game.Tests.Localisation;

public sealed class LanguageManagerTests : IDisposable
{
    /// <summary>
    /// The English set has a shorter reminder text, so this longer one shows that no set has been
    /// applied yet.
    /// </summary>
    private const string InitialNotfText2 = "Relax with a good puzzle and an impressive view.";

    private readonly TestGame game = new(seed: 41);

    public LanguageManagerTests()
    {
        // Levels are registered for each code up front, because the chosen language also decides
        // which level file is loaded.
        foreach (var code in LanguageManager.LanguageCodes) game.WithLevels(code, 3);
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// _language is left out because it holds a code, not a text. The binding flags drop static,
    /// inherited and non-public fields.
    /// </summary>
    private static readonly FieldInfo[] TextFields = typeof(LanguageManager)
        .GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
        .Where(f => f.FieldType == typeof(string) && f.Name != "_language")
        .ToArray();

    /// <summary>
    /// Each property must carry the same name as its field in LanguageManager; the tests look the
    /// field up by that name.
    /// </summary>
    private static readonly PropertyInfo[] SetTexts = typeof(StringSet).GetProperties();

    /// <summary>
    /// Codes are matched with their case: "en" applies the English set and its short reminder,
    /// while "EN" is kept as the language but leaves the initial texts, just as "pt" does.
    /// </summary>
    public static TheoryData<string?, string, string, string, string> StoredLanguages() => new()
    {
        // stored "Language" (null: none), _language, levelStr, rankText, Notf_Text_2
        { null, "en", "LEVEL", "Lang : EN", "Relax with a good puzzle" },
        { "de", "de", "NIVEAU", "Lang : DE", "Entspannen Sie sich mit einem guten Puzzle" },
        { "tr", "tr", "SEVİYE", "Lang : TR", "İyi bir bulmaca ile rahatlayın" },
        { "EN", "EN", "LEVEL", "Lang : EN", InitialNotfText2 },
        { "pt", "pt", "LEVEL", "Lang : EN", InitialNotfText2 },
    };

    [Theory]
    [MemberData(nameof(StoredLanguages))]
    public void The_stored_language_selects_texts_content_and_reminders_and_an_unknown_code_changes_no_text(
        string? stored, string language, string levelStr, string rankText, string notfText2)
    {
        if (stored != null) game.Store.SetString(StoredSettings.Language, stored);

        var texts = LanguageManager.Instance;

        Assert.Equal(language, texts._language);
        Assert.Equal(levelStr, texts.levelStr);
        Assert.Equal(rankText, texts.rankText);
        Assert.Equal(notfText2, texts.Notf_Text_2);
        // This holds for the unknown codes too: six reminders are booked even when no text set
        // matches.
        Assert.Equal(6, game.Notifications.Scheduled.Count);
        // A code that is not one of the seven plays the English content.
        var content = stored is null or "de" or "tr" ? language : "en";
        Assert.Equal("Contents/Words-" + content, GameManager.Instance.txtAsset?.Path);
    }

    [Fact]
    public void A_change_from_Turkish_to_an_unknown_code_leaves_the_Turkish_texts_and_still_rebooks()
    {
        game.Store.SetString(StoredSettings.Language, "tr");
        var texts = LanguageManager.Instance;
        // Read after the first access to Instance, so that only what setLanguage does is counted.
        var cancels = game.Notifications.CancelCount;

        texts.setLanguage("xx");

        Assert.Equal("xx", texts._language);
        // No set exists for "xx", so the code moves on while the texts stay; _language and the
        // texts can therefore differ.
        Assert.Equal("SEVİYE", texts.levelStr);
        Assert.Equal("Lang : TR", texts.rankText);
        Assert.Equal(cancels + 1, game.Notifications.CancelCount);
    }

    [Fact]
    public void Setting_the_language_in_use_again_still_stores_it_writes_the_cloud_record_and_rebooks()
    {
        var texts = LanguageManager.Instance;
        var flushes = game.Store.FlushCount;
        var cancels = game.Notifications.CancelCount;

        texts.setLanguage("en");

        // Reading through a reopened store shows that the value was really written out, not just
        // held in memory.
        Assert.Equal("en", game.Store.Reopened().GetString(StoredSettings.Language));
        Assert.Equal(flushes + 1, game.Store.FlushCount);
        Assert.Contains("SaveToCloud", game.Logged(LogLevel.Error));
        Assert.Equal(cancels + 1, game.Notifications.CancelCount);
    }

    [Theory]
    [InlineData("en")]
    [InlineData("tr")]
    [InlineData("it")]
    [InlineData("de")]
    [InlineData("fr")]
    [InlineData("ru")]
    [InlineData("es")]
    public void Every_text_field_takes_the_language_set_and_the_connection_notice_stays_English(string code)
    {
        var texts = LanguageManager.Instance;
        texts.setLanguage(code);
        var set = LanguageManager.SetFor(code)!;

        // A property without a field of the same name makes GetField return null and the test
        // throw.
        foreach (var property in SetTexts)
            Assert.Equal(property.GetValue(set), typeof(LanguageManager).GetField(property.Name)!.GetValue(texts));
        // These two fields have no counterpart in the sets: the notice is fixed, and the rank text
        // is built from the code, so "it" gives "Lang : IT".
        Assert.Equal("Check your internet connection...", texts.checkInternetText);
        Assert.Equal("Lang : " + code.ToUpperInvariant(), texts.rankText);
    }

    [Fact]
    public void Every_text_field_but_the_computed_and_fixed_ones_has_a_text_in_each_set()
    {
        // Both name lists are sorted because reflection promises no order; a name missing on
        // either side breaks the equality.
        var fieldNames = TextFields.Select(f => f.Name).Except(["rankText", "checkInternetText"]);
        Assert.Equal(fieldNames.Order(StringComparer.Ordinal), SetTexts.Select(p => p.Name).Order(StringComparer.Ordinal));
    }

    public static TheoryData<string> OtherLanguages() => ["tr", "it", "de", "fr", "ru", "es"];

    [Theory]
    [MemberData(nameof(OtherLanguages))]
    public void Each_translation_is_filled_and_keeps_the_English_text_s_trailing_punctuation(string code)
    {
        var english = StringSets.En;
        var set = LanguageManager.SetFor(code)!;
        foreach (var property in SetTexts)
        {
            var en = (string)property.GetValue(english)!;
            var text = (string)property.GetValue(set)!;
            Assert.False(string.IsNullOrWhiteSpace(text), $"{code}.{property.Name} is empty");
            // The check runs both ways: an ending must be present in both texts or in neither. A
            // text ending in " : " is tested for " " as well.
            foreach (var ending in new[] { " : ", "...", ":)", " ", "?", "!" })
                Assert.True(en.EndsWith(ending, StringComparison.Ordinal) == text.EndsWith(ending, StringComparison.Ordinal),
                    $"{code}.{property.Name} '{text}' and English '{en}' differ in ending '{ending}'");
        }
        Assert.Equal(set.shareStr, set.ShareText__);
        Assert.StartsWith("\u231A\uFE0F", set.Notf_Title_5, StringComparison.Ordinal);
        Assert.EndsWith("\u231A\uFE0F", set.Notf_Title_5, StringComparison.Ordinal);
        Assert.Contains("Quillora", set.Notf_Text_1, StringComparison.Ordinal);
        // Invariant upper-casing leaves the dotted capital in "SEVİYE" alone, so the check also
        // holds for Turkish.
        Assert.Equal(set.levelStr.ToUpperInvariant(), set.levelStr);
    }

    [Fact]
    public void French_questions_put_a_no_break_space_before_the_question_mark()
    {
        // The ordinal comparison tells U+00A0 from an ordinary space, which the last assertion
        // forbids before a question mark.
        Assert.EndsWith("\u00A0?", StringSets.Fr.quicVideo_ExplanationText, StringComparison.Ordinal);
        Assert.EndsWith("\u00A0?", StringSets.Fr.changingStr3, StringComparison.Ordinal);
        Assert.DoesNotContain(" ?", StringSets.Fr.wannaRateUsStr + StringSets.Fr.changingStr2, StringComparison.Ordinal);
    }

    [Fact]
    public void Before_any_language_is_applied_the_texts_are_English_with_the_longer_reminder_text()
    {
        // Built directly instead of through Instance, so the values seen are the ones a new
        // manager starts with.
        var fresh = new LanguageManager();

        Assert.Equal("en", fresh._language);
        Assert.Equal("Lang : EN", fresh.rankText);
        Assert.Equal(InitialNotfText2, fresh.Notf_Text_2);
        Assert.Equal("LEVEL", fresh.levelStr);
    }
}
