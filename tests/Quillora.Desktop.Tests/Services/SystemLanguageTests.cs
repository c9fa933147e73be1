/*
 * Tests the choice of language from LC_ALL, LC_MESSAGES and LANG, in that order: the first one set
 * decides even when it yields no language, so LC_ALL "C" gives null although LANG is
 * "fr_FR.UTF-8".
 */
using Quillora.Desktop.Services;

namespace Quillora.Desktop.Tests.Services;

public sealed class SystemLanguageTests
{
    [Theory]
    [InlineData(null, null, "tr_TR.UTF-8", "tr")]
    [InlineData(null, "de_DE.UTF-8", "en_US.UTF-8", "de")]
    [InlineData("ru_RU.UTF-8", "de_DE.UTF-8", "en_US.UTF-8", "ru")]
    [InlineData("", "", "sr_RS@latin", "sr")]
    [InlineData(null, null, "es", "es")]
    [InlineData("C", null, "fr_FR.UTF-8", null)]
    [InlineData(null, null, "POSIX", null)]
    [InlineData(null, null, "C.UTF-8", null)]
    [InlineData(null, null, null, null)]
    [InlineData(null, null, "../../etc", null)]
    public void The_language_is_the_first_locale_variable_s_language_part(string? all, string? messages, string? lang, string? expected)
    {
        var env = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };

        // The dictionary throws for a name outside the three, so reading another variable would
        // fail the test.
        Assert.Equal(expected, SystemLanguage.FromLocaleVariables(name => env[name]));
    }
}
