namespace Quillora.Game.Economy;

/// <summary>The texts of the built-in video clip, in each of the game's languages.</summary>
public static class VideoClipTexts
{
    /// <summary>
    /// <paramref name="Word"/> is spelt by the clip's five falling tiles; the others are the two captions,
    /// the countdown's label and the end card's title, line and close button.
    /// </summary>
    public readonly record struct Texts(
        string Word, string Caption, string Caption2, string RewardIn, string RewardEarned, string Thanks, string Close);

    public static Texts For(string languageCode) => languageCode switch
    {
        "tr" => new("BİLGİ", "Gizli kelimeyi bul!", "Takıldın mı? Bir ipucu doğru harfi yerleştirir.",
            "Ödüle kalan", "Ödül kazanıldı!", "İzlediğin için teşekkürler", "Kapat"),
        "it" => new("GIOCO", "Trova la parola nascosta!", "Bloccato? Un aiuto inserisce la lettera giusta.",
            "Premio tra", "Premio ottenuto!", "Grazie per la visione", "Chiudi"),
        "de" => new("WORTE", "Finde das versteckte Wort!", "Festgefahren? Ein Tipp setzt einen Buchstaben.",
            "Belohnung in", "Belohnung erhalten!", "Danke fürs Zuschauen", "Schließen"),
        "fr" => new("JOUER", "Trouvez le mot caché\u00A0!", "Bloqué\u00A0? Un indice place la bonne lettre.",
            "Récompense dans", "Récompense obtenue\u00A0!", "Merci d'avoir regardé", "Fermer"),
        "ru" => new("СЛОВО", "Найди спрятанное слово!", "Застряли? Подсказка поставит верную букву.",
            "Награда через", "Награда получена!", "Спасибо за просмотр", "Закрыть"),
        "es" => new("JUEGO", "¡Encuentra la palabra oculta!", "¿Atascado? Una pista coloca la letra correcta.",
            "Premio en", "¡Premio conseguido!", "Gracias por mirar", "Cerrar"),
        _ => new("WORDS", "Find the hidden word!", "Stuck on a word? A hint places the right letter.",
            "Reward in", "Reward earned!", "Thanks for watching", "Close"),
    };
}
