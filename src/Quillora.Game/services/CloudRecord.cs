using System.Globalization;
using Quillora.Game.Core;

namespace Quillora.Game.Services;

/// <summary>
/// The cloud record's text: level, language, coins, the flag 1, nickname and avatar, joined by
/// single commas, integers in plain decimal.
/// </summary>
public static class CloudRecord
{
    public const int FieldCount = 6;

    /// <summary>The field names, in order, as the log names them.</summary>
    public static readonly IReadOnlyList<string> FieldNames = ["level", "language", "coins", "flag", "nickname", "avatar"];

    public static string Build(int level, string language, int coins, string nickname, int avatar) =>
        string.Join(",",
            level.ToString(CultureInfo.InvariantCulture),
            language,
            coins.ToString(CultureInfo.InvariantCulture),
            "1",
            // The record has no escaping: a comma in a nickname would shift the avatar into the
            // nickname's place on every machine that reads it back. A nickname stored by an older
            // version goes as a profile can hold it, so the record stays small and is read whole.
            Profile.Fitted(nickname),
            avatar.ToString(CultureInfo.InvariantCulture));

    /// <summary>The record's pieces: split at every comma, empty pieces kept.</summary>
    public static string[] Fields(string record) => record.Split(',');

    /// <summary>A decimal integer field, as the record writes them.</summary>
    public static bool TryParseInt(string field, out int value) =>
        int.TryParse(field, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
}
