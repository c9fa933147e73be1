using System.Globalization;
using System.Text;
using Quillora.Game.Core;

namespace Quillora.Game.Tests.Soak;

/// <summary>
/// What the player has chosen over a walk, across restarts: every text the nickname field showed,
/// every avatar and language button tapped, and what cloud records brought (a record another
/// machine wrote carries that machine's choices); the last coin count, which a restart must find.
/// </summary>
internal sealed class PlayerChoices(bool checkProfile = true)
{
    public bool CheckProfile { get; } = checkProfile;
    public HashSet<string> Names { get; } = new(StringComparer.Ordinal);
    public HashSet<int> Avatars { get; } = [];
    public HashSet<string> Languages { get; } = new(StringComparer.Ordinal);
    public HashSet<int> CloudCoins { get; } = [];
    public int? LastCoins { get; set; }

    /// <summary>The player has saved a profile in the editor.</summary>
    public bool ProfileSaved { get; set; }

    /// <summary>A cloud record brought a nickname and an avatar, the profile of another machine.</summary>
    public bool CloudProfile { get; private set; }

    /// <summary>
    /// Takes in what a read handed to the game: each field a record may set, as written. A record
    /// this game committed brings a count the wallet once held, but no new choice: it carries the
    /// player's, or the defaults before a choice (a language not yet picked, "No Name" and avatar 0).
    /// </summary>
    public void FromCloud(byte[] bytes, bool ownRecord)
    {
        string text;
        try { text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes); }
        catch (DecoderFallbackException) { return; }
        var fields = text.Split(',');
        if (ownRecord)
        {
            if (fields.Length > 2 && int.TryParse(fields[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var count)) CloudCoins.Add(count);
            return;
        }
        if (fields.Length > 1) Languages.Add(fields[1]);
        // "No Name" is what a machine without a nickname writes (with avatar 0, without a profile): no one chose it.
        var noNickname = fields.Length > 4 && fields[4] == Profile.NoName;
        if (fields.Length > 2 && int.TryParse(fields[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var coins)) CloudCoins.Add(coins);
        if (fields.Length > 4 && !noNickname) Names.Add(fields[4]);
        if (fields.Length > 5 && int.TryParse(fields[5], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var avatar))
        {
            Avatars.Add(avatar);
            if (!noNickname) CloudProfile = true;
        }
    }
}
