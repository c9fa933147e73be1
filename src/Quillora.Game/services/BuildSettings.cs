using System.Text.Json;
using Quillora.Platform.Logging;
using Quillora.Platform.Resources;
using Quillora.Platform.Scenes;

namespace Quillora.Game.Services;

/// <summary>
/// Values fixed when the game is built: the rewarded-video ad unit, the store page, the support
/// e-mail address and the photo-sharing account. They live in the assets file "Settings/build.json",
/// read once per world at first use (the managers' start-up) and kept as a service.
/// </summary>
public sealed class BuildSettings
{
    public const string ResourcePath = "Settings/build.json";

    /// <summary>An empty set, used when the file cannot be read; every link built from it is refused.</summary>
    public static readonly BuildSettings Empty = new();

    public string RewardedVideoAdUnitId { get; init; } = "";

    /// <summary>The secure web address of the game's store page.</summary>
    public string StorePageAddress { get; init; } = "";

    public string SupportEmailAddress { get; init; } = "";

    /// <summary>The maker's account name on the photo-sharing app.</summary>
    public string PhotoSharingAccountName { get; init; } = "";

    /// <summary>The settings of the current world: set by the host or a test, else read from the assets.</summary>
    public static BuildSettings Current
    {
        get
        {
            var services = World.Current.Services;
            var settings = services.TryGet<BuildSettings>();
            if (settings != null) return settings;
            settings = Load(services.Get<ResourceStore>());
            services.Set(settings);
            return settings;
        }
    }

    /// <summary>Reads the settings file; a missing or broken file is logged and gives <see cref="Empty"/>.</summary>
    public static BuildSettings Load(ResourceStore store)
    {
        var text = store.LoadText(ResourcePath);
        if (text == null)
        {
            Log.Error($"{ResourcePath}: build settings missing; videos and links are off.");
            return Empty;
        }
        try { return Parse(text.Text); }
        catch (FormatException e)
        {
            Log.Error($"{ResourcePath}: {e.Message}; videos and links are off.");
            return Empty;
        }
    }

    /// <summary>
    /// Reads a JSON object of string values. Throws a <see cref="FormatException"/> for malformed JSON,
    /// a value that is not a string, or a key this build does not know (most often a misspelt one).
    /// </summary>
    public static BuildSettings Parse(string json)
    {
        JsonDocument document;
        try { document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e) { throw new FormatException($"malformed JSON: {e.Message}", e); }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("the settings must be a JSON object");
            string ad = "", store = "", mail = "", account = "";
            foreach (var p in document.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.String) throw new FormatException($"'{p.Name}' must be a string");
                var value = p.Value.GetString()!;
                switch (p.Name)
                {
                    case "rewardedVideoAdUnitId": ad = value; break;
                    case "storePageAddress": store = value; break;
                    case "supportEmailAddress": mail = value; break;
                    case "photoSharingAccountName": account = value; break;
                    default: throw new FormatException($"unknown setting '{p.Name}'");
                }
            }
            return new BuildSettings
            {
                RewardedVideoAdUnitId = ad,
                StorePageAddress = store,
                SupportEmailAddress = mail,
                PhotoSharingAccountName = account,
            };
        }
    }
}
