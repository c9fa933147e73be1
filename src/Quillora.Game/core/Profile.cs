using System.Globalization;
using System.Text;
using Quillora.Platform.Resources;
using Quillora.Platform.Storage;

namespace Quillora.Game.Core;

/// <summary>
/// The player's profile as stored: a nickname under "Name" and an avatar number under "Avatar",
/// and where each avatar's picture lives.
/// </summary>
public static class Profile
{
    public const string NoName = "No Name";
    public const int AvatarCount = 16;
    public const string AvatarPathPrefix = "Textures/MainMenu/Avatars/avatar";

    /// <summary>The longest nickname, in characters as a reader counts them.</summary>
    public const int NicknameLimit = 16;

    /// <summary>True when both the nickname and the avatar are stored.</summary>
    public static bool IsComplete(IKeyValueStore store) =>
        store.HasKey(StoredSettings.Name) && store.HasKey(StoredSettings.Avatar);

    /// <summary>
    /// The picture of avatar <paramref name="number"/>. A number outside 0 to 15 (a hand-edited
    /// store, a cloud record) shows avatar 0 rather than a missing picture; the stored value stays.
    /// </summary>
    public static Sprite AvatarSprite(int number) => Resources.LoadSprite(AvatarPath(number));

    public static string AvatarPath(int number) =>
        AvatarPathPrefix + (number is >= 0 and < AvatarCount ? number : 0).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The most UTF-16 units one character of a nickname may take. The longest a keyboard or an emoji
    /// picker makes (a family with skin tones, a flag of a region) take under 20; a pasted letter
    /// buried under thousands of accents counts as one character, and sixteen of them would outgrow
    /// the store file and the cloud slot.
    /// </summary>
    public const int LongestCharacter = 32;

    /// <summary>
    /// Whether a nickname may hold this character (one text element): no commas, which would split
    /// the comma-separated cloud record, no control characters, none longer than
    /// <see cref="LongestCharacter"/>, and no half of a surrogate pair alone, which is no character
    /// at all and which the fonts refuse to measure or draw.
    /// </summary>
    public static bool AcceptsInNickname(string element)
    {
        if (element.Length > LongestCharacter) return false;
        for (var i = 0; i < element.Length; i++)
        {
            var ch = element[i];
            if (ch == ',' || char.IsControl(ch)) return false;
            if (char.IsHighSurrogate(ch) && i + 1 < element.Length && char.IsLowSurrogate(element[i + 1])) i++;
            else if (char.IsSurrogate(ch)) return false;
        }
        return true;
    }

    /// <summary>
    /// Why a nickname from outside the editor (a cloud record) could not have been typed into it, or
    /// null when it could: too long, or holding a character the editor leaves out.
    /// </summary>
    public static string? NicknameFault(string nickname)
    {
        var elements = StringInfo.GetTextElementEnumerator(nickname);
        var count = 0;
        while (elements.MoveNext())
        {
            if (++count > NicknameLimit) return $"it is longer than {NicknameLimit} characters";
            if (!AcceptsInNickname(elements.GetTextElement())) return "it holds a comma, a control character or a character too long or incomplete";
        }
        return null;
    }

    /// <summary>
    /// The nickname as a profile can hold it: the characters the editor takes, at most
    /// <see cref="NicknameLimit"/> of them. A nickname saved by the editor comes back unchanged; one
    /// stored by an older version may lose commas, control characters or its end.
    /// </summary>
    public static string Fitted(string nickname)
    {
        var kept = new StringBuilder(Math.Min(nickname.Length, NicknameLimit * LongestCharacter));
        var elements = StringInfo.GetTextElementEnumerator(nickname);
        var count = 0;
        while (count < NicknameLimit && elements.MoveNext())
        {
            var element = elements.GetTextElement();
            if (!AcceptsInNickname(element)) continue;
            kept.Append(element);
            count++;
        }
        return kept.ToString();
    }
}
