using System.Globalization;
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
    /// Whether a nickname may hold this character (one text element): no commas, which would split
    /// the comma-separated cloud record, and no control characters.
    /// </summary>
    public static bool AcceptsInNickname(string element)
    {
        foreach (var ch in element)
            if (ch == ',' || char.IsControl(ch)) return false;
        return true;
    }
}
