using System.Globalization;
using CsCheck;
using Quillora.Desktop.Host;
using Quillora.Desktop.Services.Cloud;
using Quillora.Fuzz.Tests.Support;
using Quillora.Platform.Logging;
using Quillora.Platform.Scenes;
using Quillora.Platform.Timing;

namespace Quillora.Fuzz.Tests;

/// <summary>
/// The cloud settings file and the clock option, whatever they hold: the cloud file picks a game
/// service or logs why not, never throwing, and keeps the slot folder where it says or in the data
/// folder; the clock option is taken exactly as written or refused with an error text.
/// </summary>
public sealed class CloudSettingsAndClockFuzzTests : IDisposable
{
    private readonly TempFolder work = new("quillora-fuzz-cloud-");
    private int cases;

    public void Dispose() => work.Dispose();

    private static readonly string[] CloudSeeds =
    [
        """{"cloudDir": "shared"}""",
        """{"cloudDir": "sub/dir"}""",
        """{"webdav": {"url": "https://h.example/d/", "user": "ada", "passwordFile": "pw"}}""",
        """{"webdav": {"url": "http://127.0.0.1:8080/d/", "user": "ada", "passwordFile": "pw"}, "cloudDir": "x"}""",
    ];

    private static readonly string[] CloudKeys = ["cloudDir", "webdav", "url", "user", "passwordFile", "", "CLOUDDIR"];

    private static readonly string[] CloudValues =
    [
        .. JsonMutations.CommonValues,
        "\"https://u:p@h.example/d/\"", "\"https://h.example/d?q=1\"", "\"ftp://h.example/\"", "\"http://h.example/d/\"",
        "\"https://[::1]/\"", "\"file:///etc/\"", "\"%HOME%\"", "\"..\"", "\"a\\u0000b\"",
    ];

    private static Gen<byte[]> CloudFiles => Gen.Frequency(
        (4, JsonMutations.Of(CloudSeeds, CloudKeys, CloudValues)),
        (1, Mutations.Bytes(300)));

    [Fact]
    public void Any_cloud_settings_file_opens_a_game_service_and_never_throws()
    {
        var world = new World(new SeededRandom(1));
        using var log = Log.Capture();
        CloudFiles.Sample(bytes =>
        {
            var data = Path.Combine(work.Path, (cases++).ToString(CultureInfo.InvariantCulture));
            Directory.CreateDirectory(data);
            File.WriteAllBytes(Path.Combine(data, CloudFolderSettings.SettingsFileName), bytes);

            var (folder, resolveError) = Bounded.Run(() => CloudFolderSettings.Resolve(data, null), "resolving the cloud folder");
            Assert.Null(resolveError);
            Assert.True(Path.IsPathFullyQualified(folder!), folder);

            var (service, openError) = Bounded.Run(() => CloudBackend.Open(data, null, world), "opening the game service");
            Assert.Null(openError);
            Assert.NotNull(service);
        }, iter: FuzzRun.Iterations(1500), threads: 1, print: Hex.Of);
    }

    /// <summary>Files whose reading once threw instead of refusing them: text no string can hold, a null character, a path past the system's limit.</summary>
    [Theory]
    [InlineData("""{"cloudDir": "\udc00"}""")]
    [InlineData("""{"cloudDir": "a\u0000b"}""")]
    [InlineData("""{"webdav": {"url": "https://h.example/\ud800", "user": "ada", "passwordFile": "pw"}}""")]
    [InlineData("""{"webdav": {"url": "https://h.example/d/", "user": "ada", "passwordFile": "\u0000"}}""")]
    [InlineData("""{"webdav": {"url": "https://h.example/d/", "user": "ada", "passwordFile": "LONG"}}""")]
    public void A_cloud_settings_file_that_cannot_be_used_leaves_the_default_folder_or_no_service(string json)
    {
        using var log = Log.Capture();
        File.WriteAllText(Path.Combine(work.Path, CloudFolderSettings.SettingsFileName), json.Replace("LONG", new string('w', 5000), StringComparison.Ordinal));

        if (!json.Contains("webdav", StringComparison.Ordinal))
            Assert.Equal(Path.Combine(work.Path, CloudFolderSettings.DefaultFolderName), CloudFolderSettings.Resolve(work.Path, null));
        Assert.NotNull(CloudBackend.Open(work.Path, null, new World(new SeededRandom(1))));
        Assert.NotEmpty(log.Entries);
    }

    private static readonly string[] GoodClocks = ["2026-12-31T09:00", "2027-01-01T00:00:59", "2028-02-29T23:59", "0001-01-01T00:00", "9999-12-31T23:59:59"];

    /// <summary>Good clock texts with characters replaced, dropped or added, and any text at all.</summary>
    private static Gen<string> ClockTexts => Gen.Frequency(
        (3, Gen.Select(Gen.OneOf(GoodClocks), Gen.Int[0, 18], Gen.Char["0123456789-T:Z+. \u0660\u06F1١x"], Gen.Int[0, 2], (good, at, c, how) =>
        {
            var i = Math.Min(at, good.Length - 1);
            return how switch
            {
                0 => good[..i] + c + good[(i + 1)..],
                1 => good.Remove(i, 1),
                _ => good.Insert(i, c.ToString()),
            };
        })),
        (1, Gen.String[0, 30]));

    [Fact]
    public void Any_clock_option_is_taken_as_written_or_refused()
    {
        ClockTexts.Sample(text =>
        {
            var ((options, error), thrown) = Bounded.Run(() => LaunchOptions.Parse(["--clock", text]), "parsing the clock option");
            Assert.Null(thrown);
            Assert.True((options == null) != (error == null), $"'{text}': options {options}, error {error}");
            if (options == null) return;
            var clock = Assert.IsType<DateTime>(options.Clock);
            Assert.Equal(DateTimeKind.Local, clock.Kind);
            // Taken as written: the text is the clock in one of the two forms, nothing more and nothing dropped.
            Assert.Contains(text, LaunchOptions.ClockFormats.Select(f => clock.ToString(f, CultureInfo.InvariantCulture)));
        }, iter: FuzzRun.Iterations(20_000), threads: 1, print: t => Hex.Of(t));
    }
}
