/*
 * Keeps one set of folded words per language code and hands the matching set to callers, who test
 * words against it. The sets are built once, when the type is first used, and are returned as they
 * stand, not as copies. Lookup is exact on both sides: the code must be written as the keys are,
 * so "EN" gets the empty set, and a word must already be folded as WordForms.Fold does it, so
 * "The" is not found while "the" is.
 */
namespace Quillora.ContentCheck.Language;

/// <summary>
/// The small words of each language (articles, pronouns, prepositions, conjunctions, common
/// auxiliaries) that carry no meaning of their own when two clues are compared. Lower case, folded
/// as the word forms fold them (Russian with е for ё).
/// </summary>
public static class StopWords
{
    /// <summary>
    /// Entries have to look like what WordForms.Words yields, which cuts a text at anything that is
    /// not a letter. That is why the French list holds l, d, c and qu: "l'eau" arrives as "l" and
    /// "eau". Accented letters stay distinct, so "è" and "e" need an entry each.
    /// </summary>
    private static readonly Dictionary<string, HashSet<string>> Lists = new()
    {
        ["en"] = Set("a an the and or but of to in on at by for with from into onto over under as that which who whom whose "
            + "it its this these those there their them they you your we our he his she her is are was were be been being has "
            + "have had do does did can could may might will would shall should one ones some any very often usually most more "
            + "much many such so than then not no up out off about what when where how something someone thing things kind sort"),
        ["es"] = Set("el la los las un una unos unas y e o u ni pero de del a al en con sin por para que quien cual cuyo "
            + "se su sus lo le les me te nos es son está están ser era fue hay muy más menos como donde cuando "
            + "este esta estos estas ese esa eso esos esas algo alguien suele sobre entre hasta desde tiene tienen"),
        ["it"] = Set("il lo la i gli le un uno una e ed o ma di del dello della dei degli delle a al allo alla ai agli alle "
            + "da dal dallo dalla dai dagli dalle in nel nello nella nei negli nelle con col su sul sullo sulla sui sugli sulle "
            + "per tra fra che chi cui si suo sua suoi sue ne ci è sono essere ha hanno molto più meno come dove quando "
            + "questo questa questi queste quello quella quelli quelle qualcosa qualcuno spesso"),
        ["fr"] = Set("le la les l un une des d de du au aux et ou mais ni à a en dans sur sous par pour avec sans que qu qui "
            + "dont où se s son sa ses leur leurs on il elle ils elles ce c cet cette ces est sont être a ont très plus "
            + "moins comme quand ne n pas y quelque chose souvent"),
        ["de"] = Set("der die das den dem des ein eine einer einen einem eines und oder aber zu zum zur im in ins am an auf "
            + "aus bei mit nach von vom für über unter vor durch ohne um als wie wo wenn dass daß sich sein seine ihr ihre "
            + "man es er sie ist sind war hat haben wird werden kann sehr mehr oft meist etwas jemand nicht kein keine dem"),
        ["ru"] = Set("и а но или да в во на с со к ко по о об от до из у за под над при для без про через "
            + "это этот эта эти тот та те то что кто который которая которое которые как где когда его ее их "
            + "свой своя свое свои он она оно они мы вы ты я себя не ни же ли бы был была было были есть очень "
            + "более часто много может можно"),
        ["tr"] = Set("bir ve ile ya da de ki veya ama fakat için gibi kadar olan olarak bu şu o onun bunun en çok daha az "
            + "her hem ne mi mı mu mü var yok değil olur çoğu sık genellikle içinde üzerinde"),
    };

    /// <summary>
    /// Splits on spaces alone, so a literal continued on the next line needs its trailing space, or
    /// the words on either side of the join fuse into one. A word listed twice, such as the German
    /// "dem", is stored once.
    /// </summary>
    private static HashSet<string> Set(string words) => new(words.Split(' ', StringSplitOptions.RemoveEmptyEntries), StringComparer.Ordinal);

    /// <summary>The folded stop words of a language; empty for an unknown code.</summary>
    public static IReadOnlySet<string> For(string language) => Lists.GetValueOrDefault(language) ?? [];
}
