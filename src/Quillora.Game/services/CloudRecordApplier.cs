using System.Globalization;
using System.Text;
using Quillora.Game.Core;
using Quillora.Game.Economy;
using Quillora.Game.Localisation;
using Quillora.Game.Puzzle;
using Quillora.Platform.Logging;

namespace Quillora.Game.Services;

/// <summary>
/// What a cloud record read at start-up changes. In field order: the level when it is not below
/// the local one, the language when it is one of the game's, the coins when not negative, the
/// nickname when a profile could hold it, the avatar; not the "No Name" a machine without a
/// nickname writes, nor an avatar 0 that may stand for none (with "No Name", or on a machine
/// with no avatar). Reading stops at the first field that is missing or not an integer
/// where one is due; what came before it stays applied. Applying never writes the cloud back.
/// </summary>
internal static class CloudRecordApplier
{
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The record's text, or null (logged) when its bytes are not UTF-8.</summary>
    public static string? Decode(byte[] bytes, string owner)
    {
        try
        {
            return StrictUtf8.GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            Log.Warning($"Cloud record refused: its {bytes.Length} bytes are not UTF-8 text; nothing applied.", owner);
            return null;
        }
    }

    public static void Apply(string text, string owner)
    {
        if (text.Length == 0)
        {
            Log.Info("The cloud slot holds no record yet; nothing applied.", owner);
            return;
        }
        var fields = CloudRecord.Fields(text);
        var words = GameManager.Instance;
        var contentReloaded = false;
        var levelApplied = false;

        int? IntField(int index)
        {
            if (index < fields.Length && CloudRecord.TryParseInt(fields[index], out var value)) return value;
            Refuse(index);
            return null;
        }

        void Refuse(int index)
        {
            var what = index < fields.Length ? $"'{Shorten(fields[index])}' is not an integer" : "it is missing";
            Log.Warning($"Cloud record read up to field {index} ({CloudRecord.FieldNames[index]}): {what}; it and the fields after it are not applied.", owner);
        }

        try
        {
            if (IntField(0) is not { } level) return;
            if (level >= words.level)
            {
                StoredSettings.WriteInt(StoredSettings.Level, level);
                words.loadLevel();
                levelApplied = true;
            }
            Log.Trace(LogLevel.Error, "MyData Level  = " + fields[0], owner);

            if (fields.Length < 2)
            {
                Refuse(1);
                return;
            }
            var language = fields[1];
            if (LanguageManager.LanguageCodes.Contains(language))
            {
                StoredSettings.WriteString(StoredSettings.Language, language);
                LanguageManager.Instance.loadLanguage();
                contentReloaded = true;
            }
            else
            {
                Log.Warning($"Cloud record's language '{Shorten(language)}' is not one of the game's; the language stays '{LanguageManager.Instance._language}'.", owner);
            }
            Log.Trace(LogLevel.Error, "MyData Language  = " + language, owner);

            if (IntField(2) is not { } coins) return;
            if (coins >= 0)
            {
                StoredSettings.WriteInt(StoredSettings.Coin, coins);
                CoinManager.Instance.LoadData();
            }
            Log.Trace(LogLevel.Error, "MyData Coin  = " + fields[2], owner);

            if (IntField(3) is null) return;

            if (fields.Length < 5)
            {
                Refuse(4);
                return;
            }
            var nickname = fields[4];
            // "No Name" is what a machine with no nickname stored writes, and with avatar 0 what one
            // with no profile at all writes: neither is the player's choice. Stored, they would count
            // as a profile, and the profile editor would never ask for one again.
            var noNickname = nickname == Profile.NoName;
            if (noNickname)
                Log.Info("The cloud record carries no nickname (\"No Name\"); the nickname stays as it is.", owner);
            // A nickname the profile editor could not have saved is kept out, as the editor keeps it out.
            else if (Profile.NicknameFault(nickname) is { } fault)
                Log.Warning($"Cloud record's nickname is refused: {fault}; the nickname stays as it is.", owner);
            else
                StoredSettings.WriteString(StoredSettings.Name, nickname);
            Log.Trace(LogLevel.Error, "MyData nickName  = " + Shorten(nickname), owner);

            if (IntField(5) is not { } avatar) return;
            // Avatar 0 is also what a machine with no avatar stored writes: on a machine with none
            // either, it is not taken for a choice (the editor asks for one, the nickname filled in).
            if (avatar == 0 && (noNickname || !StoredSettings.Store.HasKey(StoredSettings.Avatar)))
            {
                Log.Info("The cloud record's avatar 0 may stand for none; the avatar stays as it is.", owner);
                return;
            }
            StoredSettings.WriteInt(StoredSettings.Avatar, avatar);
            Log.Trace(LogLevel.Error, "MyData AvatarNo  = " + fields[5], owner);
        }
        finally
        {
            // A restored level with no language step after it still needs its own word.
            if (levelApplied && !contentReloaded) words.chooseContents();
        }
    }

    private static string Shorten(string field) => field.Length <= 40 ? field : field[..40] + "…";
}
