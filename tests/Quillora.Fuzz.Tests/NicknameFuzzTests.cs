using System.Globalization;
using System.Text;
using CsCheck;
using Quillora.Fuzz.Tests.Support;
using Quillora.Game.Core;
using Quillora.Game.Localisation;
using Quillora.Game.Menus;
using Quillora.Game.Puzzle;
using Quillora.Game.Services;
using Quillora.Platform.Input;
using Quillora.Platform.Logging;
using Quillora.Platform.Scenes;
using Quillora.Platform.Services;
using Quillora.Platform.Services.SavedGames;
using Quillora.Platform.Storage;
using Quillora.Platform.UI;

namespace Quillora.Fuzz.Tests;

/// <summary>
/// Nicknames from the player's keyboard and clipboard, and from a store file: the profile editor
/// keeps the nickname rules whatever it is given, saves what its field shows, and every nickname
/// the game holds goes into a cloud record that fits a slot and that another machine reads back.
/// </summary>
public sealed class NicknameFuzzTests : IDisposable
{
    private readonly TempFolder work = new("quillora-fuzz-nickname-");
    private int cases;

    public void Dispose() => work.Dispose();

    /// <summary>Pieces of typed and pasted text: letters of many scripts, marks, emoji sequences, keys typed as characters, lone surrogate halves.</summary>
    private static readonly string[] Pieces =
    [
        "a", "Z", " ", "ß", "İ", "ı", "é", "e\u0301", "\u0301", "Ж", "Ω", "日本", "ﷺ", "😀", "👍🏽", "👩‍👩‍👧‍👦", "🇹🇷", "🏴󠁧󠁢󠁥󠁮󠁧󠁿",
        ",", ",,", "\b", "\b\b\b", "\t", "\0", "\u001B", "\u007F", "\u0085", "\u200B", "\u200D", "\u202E", "\uFEFF", "\u2028", "\uFFFD",
        "\uD800", "\uDC00", "\uD83D", "Ada,Lovelace", "No Name", "SeventeenLettersA",
        "a" + new string('\u0301', 40), "a" + new string('\u0301', 5000), string.Concat(Enumerable.Repeat("👨\u200D", 3000)) + "👨",
        new string('w', 70_000),
    ];

    private static readonly Gen<string> Text = Gen.OneOf(Pieces).Array[1, 6].Select(p => string.Concat(p));

    /// <summary>A step of the player at the editor: an input event, or a tap on one of its parts (by name, or "avatar N").</summary>
    private sealed record EditorStep(InputEvent Event, string? Target = null)
    {
        public override string ToString() => Target != null ? "tap " + Target : $"{Event.Kind} {Event.Key} {Hex.Of(Event.Text)}";
    }

    /// <summary>
    /// Typing, pasting, keys, and taps that move the focus or open the leaving warning. Enter (typed as
    /// "\r" or pressed) saves, as the save button does.
    /// </summary>
    private static readonly Gen<EditorStep> Steps = Gen.Frequency(
        (6, Text.Select(t => new EditorStep(InputEvent.Typed(t)))),
        (4, Text.Select(t => new EditorStep(InputEvent.Pasted(t)))),
        (2, Gen.Const(new EditorStep(InputEvent.Pressed(InputKey.Backspace)))),
        (1, Gen.Const(new EditorStep(InputEvent.Pressed(InputKey.Space)))),
        (1, Gen.Const(new EditorStep(InputEvent.Typed("\r")))),
        (2, Gen.OneOf("NameInput", "CloseButton", "OkButton", "MyAvatar", "avatar 2", "avatar 15").Select(t => new EditorStep(default, t))));

    [Fact]
    public void Typed_and_pasted_nicknames_are_saved_by_the_rules_and_read_back_from_the_cloud()
    {
        Gen.Select(Steps.Array[1, 12], Gen.Int[0, 15]).Sample((steps, avatar) => AssertEditorSaves(steps, avatar, new MemoryKeyValueStore()),
            iter: FuzzRun.Iterations(150), threads: 1, print: t => $"avatar {t.Item2}: " + string.Join(" | ", t.Item1.Select(e => e.ToString())));
    }

    /// <summary>
    /// Opens the editor on a fresh profile, picks <paramref name="avatar"/>, focuses the field, plays the
    /// steps and saves: the field keeps the rules all along, the store gets what it showed and the
    /// avatar last picked, the header shows them and the record sent carries them.
    /// </summary>
    private static void AssertEditorSaves(EditorStep[] steps, int avatar, IKeyValueStore store)
    {
        using var log = Log.Capture();
        store.SetString(StoredSettings.Language, "en");
        var (result, error) = Bounded.Run(() =>
        {
            var game = new FuzzGame(store);
            game.Boot("MainMenu");
            game.Frames(1);
            var editor = Assert.Single(game.World.FindObjectsOfType<ProfileEdit>());
            game.Tap(editor.gridObj.GetChild(avatar));
            game.Tap(editor.nameInput.GameObject);
            var field = editor.nameInput;
            foreach (var step in steps)
            {
                if (editor.IsDestroyed || !field.Interactable) break;
                if (step.Target == null) game.Send(step.Event);
                else if (step.Target.StartsWith("avatar ", StringComparison.Ordinal)) game.Tap(editor.gridObj.GetChild(int.Parse(step.Target[7..], CultureInfo.InvariantCulture)));
                else game.Tap(Templates.FindDescendant(editor.GameObject, step.Target)!);
                Assert.True(CloudRecordFuzzTests.KeepsNicknameRules(field.Text), $"the field holds {Hex.Of(field.Text)}");
            }
            var typed = field.Text;
            var chosen = editor.avatarNumber;
            if (!editor.IsDestroyed && field.Interactable)
            {
                if (editor.warningPage.ActiveSelf) game.Tap(Templates.FindDescendant(editor.GameObject, "OkButton")!);
                game.Tap(game.World.Find("SaveButton")!);
            }
            Assert.True(game.StepUntil(() => editor.IsDestroyed, 400), "the editor did not close after saving");
            return (game, typed, chosen);
        }, "typing into the profile editor");
        Assert.Null(error);
        var (game, typed, chosen) = result;
        Assert.True(game.Failures.Count == 0, string.Join("\n", game.Failures));

        Assert.Equal(chosen, store.GetInt(StoredSettings.Avatar));
        if (typed.Length == 0) Assert.False(store.HasKey(StoredSettings.Name));
        else Assert.Equal(typed, store.GetString(StoredSettings.Name));
        Assert.Equal(Profile.IsComplete(store) ? store.GetString(StoredSettings.Name) : Profile.NoName,
            game.World.Find(ProfileHeader.NicknameName)?.GetComponent<Label>()?.Text);

        AssertRecordCarries(game, store);
    }

    /// <summary>Pastes that once broke saving, each followed by the save; the store file is read back on the next start.</summary>
    [Theory]
    // One letter under two million accents counts as one character: saved, it made a store file larger
    // than the store reads back, so the next start fell back to the copy from before the nickname and
    // lost every change saved since.
    [InlineData("0061", "0301", 2_100_000)]
    // Half a surrogate pair was taken as a character; laying out the label that showed it threw.
    [InlineData("D800", "", 0)]
    public void Found_pastes_are_saved_and_read_back_on_the_next_start(string leadHex, string repeatedHex, int times)
    {
        using var folder = new TempFolder("quillora-fuzz-paste-");
        var paste = Hex.Units(leadHex) + string.Concat(Enumerable.Repeat(Hex.Units(repeatedHex), times));
        AssertEditorSaves([new(InputEvent.Pasted(paste)), new(InputEvent.Typed("Ada"))], 5, new FileKeyValueStore(folder.Path));
        var next = new FileKeyValueStore(folder.Path);
        Assert.False(next.OpenReport.FoundDamage, string.Join("; ", next.OpenReport.Damaged.Select(d => d.Reason)));
        Assert.Equal(5, next.GetInt(StoredSettings.Avatar));
    }

    /// <summary>
    /// The last record the game committed carries the stored nickname (without its commas) and avatar,
    /// fits a slot file, and on a fresh install gives that nickname back when the rules allow it.
    /// </summary>
    private static void AssertRecordCarries(FuzzGame game, IKeyValueStore store)
    {
        game.StepUntil(() => !PlayGamesController.Instance.isProcessing, 60);
        var (_, bytes) = Assert.Single(game.GameService.Commits.TakeLast(1));
        Assert.True(SlotFile.Serialize(new SlotVersion(new SavedSlot(FuzzGame.Slot, TimeSpan.FromDays(3650), DateTimeOffset.UtcNow, null, "machine"), bytes)).Length <= SlotFile.MaxBytes,
            $"a record of {bytes.Length} bytes does not fit a slot file");
        var fields = CloudRecord.Fields(Encoding.UTF8.GetString(bytes));
        Assert.Equal(CloudRecord.FieldCount, fields.Length);
        // A nickname by the rules goes as it is; any other (from an older version) as one by the rules.
        var nickname = store.HasKey(StoredSettings.Name) ? store.GetString(StoredSettings.Name) : Profile.NoName;
        Assert.True(CloudRecordFuzzTests.KeepsNicknameRules(fields[4]), $"the record carries {Hex.Of(fields[4])}");
        if (CloudRecordFuzzTests.KeepsNicknameRules(nickname)) Assert.Equal(nickname, fields[4]);
        Assert.Equal((store.HasKey(StoredSettings.Avatar) ? store.GetInt(StoredSettings.Avatar) : 0).ToString(CultureInfo.InvariantCulture), fields[5]);

        var elsewhere = CloudRecordFuzzTests.AssertRead(bytes, CloudRecordFuzzTests.FreshInstall);
        // "No Name" is what a machine without a nickname writes: it restores no nickname.
        Assert.Equal(fields[4] == Profile.NoName ? "" : fields[4], elsewhere.GetString(StoredSettings.Name));
    }

    /// <summary>Nicknames a store file may hold from any earlier version: any UTF-16 text, huge ones, or a number where text belongs.</summary>
    private static readonly Gen<object?> StoredNicknames = Gen.Frequency(
        (4, Text.Select(t => (object?)t)),
        (2, Gen.String[0, 40].Select(t => (object?)t)),
        (1, Gen.Int.Select(n => (object?)n)),
        (1, Gen.Const((object?)null)));

    private static readonly Gen<object?> StoredAvatars = Gen.Frequency(
        (4, Gen.Int[-2, 17].Select(n => (object?)n)),
        (1, Gen.Int.Select(n => (object?)n)),
        (1, Gen.OneOf("3", "", "avatar3").Select(t => (object?)t)),
        (1, Gen.Const((object?)null)));

    private static void Put(FileKeyValueStore store, string key, object? value)
    {
        if (value is int n) store.SetInt(key, n);
        else if (value is string s) store.SetString(key, s);
    }

    [Fact]
    public void Nicknames_from_the_store_file_are_shown_and_sent_in_a_record_another_machine_reads()
    {
        Gen.Select(StoredNicknames, StoredAvatars).Sample(AssertStoredProfileSent,
            iter: FuzzRun.Iterations(150), threads: 1, print: t => $"nickname {(t.Item1 is string s ? "s:" + Hex.Of(s) : t.Item1)}, avatar {t.Item2}");
    }

    /// <summary>
    /// A store file holding the nickname and avatar as an earlier run left them: the editor shows the
    /// nickname, the record the next change sends is one another machine reads, and the
    /// congratulations page of a solved level greets the player by it.
    /// </summary>
    private void AssertStoredProfileSent(object? nickname, object? avatar)
    {
        var folder = work["case-" + Interlocked.Increment(ref cases)];
        var earlier = new FileKeyValueStore(folder);
        earlier.SetString(StoredSettings.Language, "en");
        earlier.SetInt(StoredSettings.FirstLogin, 1);
        Put(earlier, StoredSettings.Name, nickname);
        Put(earlier, StoredSettings.Avatar, avatar);
        earlier.Flush();

        using var log = Log.Capture();
        var store = new FileKeyValueStore(folder);
        Assert.False(store.OpenReport.FoundDamage);
        var (game, error) = Bounded.Run(() =>
        {
            var game = new FuzzGame(store);
            game.Boot("MainMenu");
            game.Frames(1);
            if (game.World.FindObjectOfType<ProfileEdit>() == null) game.Tap(game.World.Find("ProfileButton")!);
            game.Frames(1);
            var editor = Assert.Single(game.World.FindObjectsOfType<ProfileEdit>());
            Assert.Equal(store.HasKey(StoredSettings.Name) || store.HasKey(StoredSettings.Avatar) ? store.GetString(StoredSettings.Name) : Profile.NoName,
                editor.myNameText.Text);
            // A change the game writes to the cloud.
            PlayGamesController.Instance.saveGameData();
            game.Frames(3);
            return game;
        }, "starting on the stored nickname");
        Assert.Null(error);
        Assert.True(game!.Failures.Count == 0, string.Join("\n", game.Failures));
        AssertRecordCarries(game, store);

        // The first level, solved by typing its word: the congratulations page greets the player by name.
        var (page, solveError) = Bounded.Run(() =>
        {
            game.World.LoadScreen(GameManager.GameSceneName);
            game.Frames(2);
            game.Send(InputEvent.Typed(GameManager.Instance.choosenWord));
            Assert.True(game.StepUntil(() => game.World.FindObjectOfType<CongratsPage>() != null, 300), "no congratulations page");
            game.Frames(2);
            return game.World.FindObjectOfType<CongratsPage>()!;
        }, "solving the first level");
        Assert.Null(solveError);
        Assert.True(game.Failures.Count == 0, string.Join("\n", game.Failures));
        var name = store.HasKey(StoredSettings.Name) ? store.GetString(StoredSettings.Name) : Profile.NoName;
        Assert.Equal(LanguageManager.Instance.congratsText + "! " + name, page!.CongratsText.Text);
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>Stored nicknames that once failed: a lead, then a piece many times over (UTF-16 units in hex).</summary>
    [Theory]
    // Seventy thousand letters went whole into the record, which then outgrew a slot file.
    [InlineData("D83DDC69200DD83DDC69200DD83DDC67200DD83DDC66", "0077", 70_000)]
    // A character of three thousand joined emoji is one character: it must not reach the record either.
    [InlineData("2028006100650301005A", "D83DDC68200D", 3000)]
    public void Found_stored_nicknames_are_sent_in_a_record_another_machine_reads(string leadHex, string repeatedHex, int times) =>
        AssertStoredProfileSent(Hex.Units(leadHex) + string.Concat(Enumerable.Repeat(Hex.Units(repeatedHex), times)), 4);
}
