/*
 * Picks a card's title and body by language code, independently of StringSet and LanguageManager.
 * Both methods are pure lookups without shared state: the caller chooses the one for its situation
 * and passes the code. A new language needs an arm in each switch, or that card appears in
 * English.
 */
namespace Quillora.Game.Puzzle;

/// <summary>
/// The texts of the card shown instead of a board: when every word of the current language has been
/// solved, and when the language's words could not be loaded.
/// </summary>
public static class AllWordsSolvedTexts
{
    /// <summary>
    /// Title and body travel as one value, so a card cannot mix two languages.
    /// </summary>
    public readonly record struct Texts(string Title, string Body);

    /// <summary>
    /// Codes match exactly, in lower case and without a region: "de" gives the German card, while
    /// "DE", "de-AT", an empty string and null all reach the last arm. English has no arm of its
    /// own and arrives there too.
    /// </summary>
    public static Texts For(string languageCode) => languageCode switch
    {
        "tr" => new("Tüm kelimeler çözüldü!", "Bu dildeki her kelimeyi buldun. Yeni kelimeler yakında geliyor."),
        "it" => new("Tutte le parole risolte!", "Hai trovato ogni parola di questa lingua. Nuove parole arriveranno presto."),
        "de" => new("Alle Wörter gelöst!", "Du hast jedes Wort dieser Sprache gefunden. Neue Wörter kommen bald."),
        "fr" => new("Tous les mots sont résolus\u00A0!", "Vous avez trouvé tous les mots de cette langue. De nouveaux mots arrivent bientôt."),
        "ru" => new("Все слова разгаданы!", "Вы нашли все слова на этом языке. Скоро появятся новые слова."),
        "es" => new("¡Todas las palabras resueltas!", "Has encontrado todas las palabras de este idioma. Pronto llegarán palabras nuevas."),
        _ => new("All words solved!", "You have found every word in this language. New words are coming soon."),
    };

    /// <summary>
    /// Follows the same matching and English fallback as For, so an unknown code still yields a
    /// readable message when loading has failed.
    /// </summary>
    public static Texts ContentErrorFor(string languageCode) => languageCode switch
    {
        "tr" => new("Kelimeler yüklenemedi", "Bu dilin kelimeleri yüklenemedi. Oyunu yeniden kurmak sorunu giderir."),
        "it" => new("Parole non caricate", "Non è stato possibile caricare le parole di questa lingua. Reinstallare il gioco risolve il problema."),
        "de" => new("Wörter nicht geladen", "Die Wörter dieser Sprache konnten nicht geladen werden. Eine Neuinstallation des Spiels behebt das."),
        "fr" => new("Mots non chargés", "Les mots de cette langue n'ont pas pu être chargés. Réinstaller le jeu règle le problème."),
        "ru" => new("Слова не загружены", "Не удалось загрузить слова этого языка. Переустановка игры решит проблему."),
        "es" => new("Palabras no cargadas", "No se pudieron cargar las palabras de este idioma. Reinstalar el juego lo soluciona."),
        _ => new("Words not loaded", "The words of this language could not be loaded. Reinstalling the game mends it."),
    };
}
