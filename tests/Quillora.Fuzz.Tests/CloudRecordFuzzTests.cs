using System.Globalization;
using System.Text;
using CsCheck;
using Quillora.Fuzz.Tests.Support;
using Quillora.Game.Core;
using Quillora.Game.Economy;
using Quillora.Game.Localisation;
using Quillora.Game.Menus;
using Quillora.Game.Puzzle;
using Quillora.Game.Services;
using Quillora.Platform.Logging;
using Quillora.Platform.Scenes;
using Quillora.Platform.UI;

namespace Quillora.Fuzz.Tests;

/// <summary>
/// The cloud record read at start-up, whatever the slot holds: the game never fails a frame; bytes
/// that are not UTF-8 text change nothing stored and say so once; anything else leaves the store
/// with values the game plays (a level it handles, coins not negative, a nickname by the nickname
/// rules, one of the seven languages or the one held before), and the main menu and the profile
/// editor show them.
/// </summary>
public sealed class CloudRecordFuzzTests
{
    private static readonly string[] Keys = [StoredSettings.Level, StoredSettings.Language, StoredSettings.Coin, StoredSettings.Name, StoredSettings.Avatar];

    /// <summary>What the store held before the record was read; null for a key not stored.</summary>
    internal sealed record Local(int? Level, string? Language, int? Coins, string? Name, int? Avatar)
    {
        public static readonly Local Fresh = new(null, null, null, null, null);

        public void Put(MemoryKeyValueStore store)
        {
            if (Level is { } level) store.SetInt(StoredSettings.Level, level);
            if (Language != null) store.SetString(StoredSettings.Language, Language);
            if (Coins is { } coins) store.SetInt(StoredSettings.Coin, coins);
            if (Name != null) store.SetString(StoredSettings.Name, Name);
            if (Avatar is { } avatar) store.SetInt(StoredSettings.Avatar, avatar);
        }
    }

    internal static Local FreshInstall => Local.Fresh;

    private static readonly Local[] Locals =
    [
        Local.Fresh,
        new(30, "tr", 500, "Ada", 3),
        new(0, "en", 0, "", 0),
        new(int.MaxValue, "ru", int.MaxValue, "Ελένη", 15),
        new(-4, "pt", 7, null, 42),
    ];

    /// <summary>The five keys as stored, each as "absent", "i:N" or "s:TEXT", so two snapshots compare whole.</summary>
    private static string[] Snapshot(MemoryKeyValueStore store) =>
    [
        .. Keys.Select(k => !store.HasKey(k) ? "absent"
            : k is StoredSettings.Language or StoredSettings.Name ? "s:" + store.GetString(k, "\0int")
            : "i:" + store.GetInt(k, int.MinValue).ToString(CultureInfo.InvariantCulture)),
    ];

    /// <summary>
    /// Whether a nickname keeps the nickname rules: at most 16 characters as a reader counts them, none
    /// longer than <see cref="Profile.LongestCharacter"/> units, no comma, no control character, no
    /// surrogate half alone (text UTF-8 carries unchanged).
    /// </summary>
    internal static bool KeepsNicknameRules(string nickname)
    {
        var info = new StringInfo(nickname);
        return info.LengthInTextElements <= Profile.NicknameLimit && !nickname.Any(c => c == ',' || char.IsControl(c))
            && Enumerable.Range(0, info.LengthInTextElements).All(i => info.SubstringByTextElements(i, 1).Length <= Profile.LongestCharacter)
            && Encoding.UTF8.GetString(Encoding.UTF8.GetBytes(nickname)) == nickname;
    }

    private static readonly UTF8Encoding StrictUtf8 = new(false, throwOnInvalidBytes: true);

    private static string? AsText(byte[] bytes)
    {
        try { return StrictUtf8.GetString(bytes); }
        catch (DecoderFallbackException) { return null; }
    }

    /// <summary>
    /// Starts the game with <paramref name="local"/> stored and <paramref name="record"/> in the slot, lets the
    /// record be read (on the loading screen or the main menu), then opens the main menu afresh with the
    /// profile editor over it, and checks it all.
    /// </summary>
    internal static MemoryKeyValueStore AssertRead(byte[] record, Local local, bool throughLoading = false)
    {
        var store = new MemoryKeyValueStore();
        local.Put(store);
        var before = Snapshot(store);
        using var log = Log.Capture();
        var (game, error) = Bounded.Run(() =>
        {
            var game = new FuzzGame(store);
            game.GameService.Store(FuzzGame.Slot, record);
            // Read while the loading screen fills, as at every start, or under the main menu's first popups.
            game.Boot(throughLoading ? "Loading" : "MainMenu");
            var controller = PlayGamesController.Instance;
            Assert.True(game.StepUntil(() => game.GameService.Requests.Contains("Read " + FuzzGame.Slot) && !controller.isProcessing, 60),
                "the record was never read");
            if (throughLoading) Assert.True(game.StepUntil(() => game.World.ActiveScreen == "MainMenu", 400), "the loading screen never handed over");
            var read = Snapshot(store);
            // The menu as the next start shows it, with the editor from the profile header.
            game.World.LoadScreen("MainMenu");
            game.Frames(2);
            if (game.World.FindObjectOfType<ProfileEdit>() == null && game.World.Find("ProfileButton") is { } button) game.Tap(button);
            game.Frames(2);
            Assert.Equal(read, Snapshot(store));
            return game;
        }, "reading the cloud record");
        Assert.Null(error);
        Assert.True(game!.Failures.Count == 0, string.Join("\n", game.Failures));

        var after = Snapshot(store);
        var text = AsText(record);
        if (text == null)
        {
            Assert.Equal(before, after);
            Assert.Single(log.At(LogLevel.Warning), w => w.Message.StartsWith("Cloud record refused", StringComparison.Ordinal));
            return store;
        }

        // Applying a record never writes the cloud back.
        Assert.Empty(game.GameService.Commits);

        var level = GameManager.Instance;
        Assert.True(level.HasCurrentWord ? level.choosenWord.Length > 0 : level.allWordsSolved, $"level {level.level}: no word and not past the end");
        if (after[0] != before[0]) Assert.True(level.level >= (local.Level ?? 0), "the cloud lowered the level");

        var language = store.GetString(StoredSettings.Language, "absent");
        if (after[1] != before[1]) Assert.Contains(language, LanguageManager.LanguageCodes);
        Assert.Equal(store.HasKey(StoredSettings.Language) ? language : "en", LanguageManager.Instance._language);

        Assert.InRange(CoinManager.Instance.coin, 0, int.MaxValue);
        if (after[2] != before[2]) Assert.Equal(store.GetInt(StoredSettings.Coin), CoinManager.Instance.coin);

        if (after[3] != before[3])
        {
            var name = store.GetString(StoredSettings.Name);
            Assert.True(KeepsNicknameRules(name), $"stored nickname {Hex.Of(name)} breaks the nickname rules");
        }

        // The menu's header (once both parts are stored) and the editor show the stored profile, an
        // avatar out of range as avatar 0.
        static string Shown(int avatar) => Profile.AvatarPathPrefix + (avatar is >= 0 and < Profile.AvatarCount ? avatar : 0);
        var complete = Profile.IsComplete(store);
        var header = game.World.Find(ProfileHeader.NicknameName)?.GetComponent<Label>();
        Assert.NotNull(header);
        Assert.Equal(complete ? store.GetString(StoredSettings.Name) : Profile.NoName, header.Text);
        Assert.Equal(Shown(complete ? store.GetInt(StoredSettings.Avatar) : 0), game.World.Find(ProfileHeader.AvatarName)?.GetComponent<Image>()?.Sprite?.Path);
        if (game.World.FindObjectOfType<ProfileEdit>() is { } editor)
            Assert.Equal(Shown(store.HasKey(StoredSettings.Avatar) ? store.GetInt(StoredSettings.Avatar) : 0), editor.myAvatar.Sprite?.Path);
        return store;
    }

    private static string Record(int level, string language, int coins, string nickname, int avatar) =>
        CloudRecord.Build(level, language, coins, nickname, avatar);

    /// <summary>Records as the game writes them, of several players and languages.</summary>
    private static readonly string[] GoodRecords =
    [
        Record(12, "tr", 80, "Ada", 3),
        Record(0, "en", 250, Profile.NoName, 0),
        Record(41, "ru", 0, "Ёлка 😀", 15),
        Record(3, "de", 1_000_000, "", 9),
        Record(2_000_000, "es", 5, "Ñandú-ß İı", 1),
    ];

    /// <summary>Records of other shapes: a version field in front, a future seventh field, JSON, other separators.</summary>
    private static readonly string[] OtherFormats =
    [
        "2,12,tr,80,1,Ada,3", "12,tr,80,2,Ada,3,extra", "12;tr;80;1;Ada;3", "12, tr, 80, 1, Ada, 3", "12,tr,80,1,Ada,3\n",
        """{"level":12,"language":"tr","coins":80,"nickname":"Ada","avatar":3}""", "v2:12,tr,80,1,Ada,3", "\uFEFF12,tr,80,1,Ada,3",
    ];

    /// <summary>Field values that trouble readers: signs, spaces, digits of other scripts, numbers past any int, text no nickname may hold.</summary>
    private static readonly string[] FieldValues =
    [
        "", "0", "-0", "-1", "+5", " 5", "5 ", "07", "1e3", "0x10", "2147483647", "2147483648", "-2147483648", "-2147483649",
        "99999999999999999999", "١٢", "５", "12.0", "NaN",
        "en", "EN", "tr ", "xx", "pt", "ru\0", "zh-Hans",
        "\0", "a\0b", "\n", "A\r\nB", "\t", "\u0007", "\u007F", "\u0085", "\u202Eevil", "\uFEFF", "\u200B", "\u2028", "\uFFFD", "😀", "👩‍👩‍👧‍👦",
        "No Name", "Ada", "SixteenLettersAb", "SeventeenLettersA", new string('ß', 16), string.Concat(Enumerable.Repeat("é", 16)),
        "a" + new string('\u0301', 4000), new string('w', 70_000),
    ];

    private readonly record struct Edit(int Kind, int Field, int Other, int Value);

    /// <summary>A good record with its fields replaced, dropped, doubled or swapped, or a field added; a few times over.</summary>
    private static Gen<byte[]> MutatedFields => Gen.Select(Gen.OneOf(GoodRecords.Concat(OtherFormats).ToArray()),
        Gen.Select(Gen.Int[0, 4], Gen.Int[0, 7], Gen.Int[0, 7], Gen.Int[0, FieldValues.Length - 1], (k, f, o, v) => new Edit(k, f, o, v)).Array[1, 4],
        (seed, edits) =>
        {
            var fields = CloudRecord.Fields(seed).ToList();
            foreach (var e in edits)
            {
                var i = Math.Min(e.Field, fields.Count - 1);
                var j = Math.Min(e.Other, fields.Count - 1);
                switch (e.Kind)
                {
                    case 0: if (i >= 0) fields[i] = FieldValues[e.Value]; break;
                    case 1: if (i >= 0) fields.RemoveAt(i); break;
                    case 2: if (i >= 0) fields.Insert(i, fields[i]); break;
                    case 3: if (i >= 0) (fields[i], fields[j]) = (fields[j], fields[i]); break;
                    default: fields.Insert(Math.Min(e.Field, fields.Count), FieldValues[e.Value]); break;
                }
            }
            return Encoding.UTF8.GetBytes(string.Join(",", fields));
        });

    private static Gen<Local> AnyLocal => Gen.OneOf(Locals);

    private static Gen<byte[]> Records => Gen.Frequency(
        (3, MutatedFields),
        (2, Mutations.Of([.. GoodRecords.Concat(OtherFormats).Select(Encoding.UTF8.GetBytes)])),
        (1, Mutations.Bytes(200)));

    [Fact]
    public void Any_cloud_record_leaves_a_store_the_game_plays_or_changes_nothing()
    {
        Gen.Select(Records, AnyLocal, Gen.Frequency((3, Gen.Const(false)), (1, Gen.Const(true))))
            .Sample((record, local, throughLoading) => AssertRead(record, local, throughLoading),
                iter: FuzzRun.Iterations(400), threads: 1, print: t => $"{Hex.Of(t.Item1)} over {t.Item2}{(t.Item3 ? " through the loading screen" : "")}");
    }

    /// <summary>Nicknames the editor can save, of many scripts and emoji.</summary>
    private static readonly Gen<string> Nicknames = Gen.OneOf(
        Gen.OneOf("a", "X", " ", "-", "_", ".", "!", "'", "ß", "İ", "ı", "é", "e\u0301", "Ж", "Ω", "日", "😀", "👍🏽", "👩‍👩‍👧", "🇹🇷").Array[0, Profile.NicknameLimit]
            .Select(elements => string.Concat(elements)),
        Gen.OneOf("", "No Name", "Ada", " ", "SixteenLettersAb"));

    [Fact]
    public void A_record_the_game_wrote_is_applied_whole_on_another_machine()
    {
        Gen.Select(Gen.Int[0, int.MaxValue], Gen.OneOf(LanguageManager.LanguageCodes.ToArray()), Gen.Int[0, int.MaxValue], Nicknames, Gen.Int[0, 15], AnyLocal)
            .Sample((level, language, coins, nickname, avatar, local) =>
            {
                var store = AssertRead(Encoding.UTF8.GetBytes(Record(level, language, coins, nickname, avatar)), local);
                var keptLevel = level >= (local.Level ?? 0) ? level : local.Level!.Value;
                // "No Name" is what a machine without a nickname writes, with avatar 0 one without a
                // profile: the local nickname, and then the avatar, stay.
                var noNickname = nickname == Profile.NoName;
                var keptAvatar = noNickname && avatar == 0 ? local.Avatar ?? 0 : avatar;
                Assert.Equal((keptLevel, language, coins, noNickname ? local.Name ?? "" : nickname, keptAvatar),
                    (store.GetInt(StoredSettings.Level), store.GetString(StoredSettings.Language), store.GetInt(StoredSettings.Coin),
                     store.GetString(StoredSettings.Name), store.GetInt(StoredSettings.Avatar)));
            }, iter: FuzzRun.Iterations(150), threads: 1, print: t => $"{t}");
    }

    /// <summary>Records the fuzzing found, as hex of their bytes, over the local state of <see cref="Locals"/> they failed on.</summary>
    [Theory]
    // A nickname of one control character (U+0085, next line) was stored though the editor never takes one.
    [InlineData("332C64652C313030303030302C313030303030302CC2852CE2808B2C392C39", 1)]
    public void Found_records_are_read_safely(string hex, int local) => _ = AssertRead(Hex.Bytes(hex), Locals[local]);
}
