namespace Quillora.Game.Puzzle;

/// <summary>The texts of the card shown when every word of the current language has been solved.</summary>
public static class AllWordsSolvedTexts
{
    public readonly record struct Texts(string Title, string Body);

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
}
