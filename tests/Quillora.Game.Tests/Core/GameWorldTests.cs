/*
 * Checks GameWorld.Create from both sides: a set of services with one left out must be refused by
 * name, and a full set must end up in the world's service registry. Complete makes the full set
 * from fakes, and Missing takes one service out of a copy of it for each case.
 */
using Quillora.Platform.Layouts;
using Quillora.Platform.Services;
using Quillora.Platform.Storage;
using Quillora.Testing.Game;

namespace Quillora.Game.Tests.Core;

/// <summary>The one composition root: every service it needs, or a loud failure at start.</summary>
public sealed class GameWorldTests
{
    private static GameServices Complete() => new FakeServices().Services;

    /// <summary>
    /// RewardedVideo and GameService are factories, so each has two cases: the factory itself is
    /// null, or it returns null. The second can fail at start only because Create calls the
    /// factories and checks what they return.
    /// </summary>
    public static TheoryData<string, GameServices> Missing() => new()
    {
        { "Store", Complete() with { Store = null! } },
        { "Clock", Complete() with { Clock = null! } },
        { "Random", Complete() with { Random = null! } },
        { "Reachability", Complete() with { Reachability = null! } },
        { "Analytics", Complete() with { Analytics = null! } },
        { "Links", Complete() with { Links = null! } },
        { "Notifications", Complete() with { Notifications = null! } },
        { "Audio", Complete() with { Audio = null! } },
        { "SystemLanguage", Complete() with { SystemLanguage = null! } },
        { "RewardedVideo", Complete() with { RewardedVideo = null! } },
        { "RewardedVideo", Complete() with { RewardedVideo = _ => null! } },
        { "GameService", Complete() with { GameService = null! } },
        { "GameService", Complete() with { GameService = _ => null! } },
    };

    [Theory]
    [MemberData(nameof(Missing))]
    public void A_root_that_leaves_a_service_out_fails_naming_it(string service, GameServices services)
    {
        var error = Assert.Throws<ArgumentException>(() => GameWorld.Create(services, Repo.Assets));

        // ParamName carries the service's name, so the names in Missing must match those Create
        // reports.
        Assert.Equal(service, error.ParamName);
        Assert.Contains($"the game's {service} service is missing", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_complete_root_gives_every_service_to_the_world_and_reads_the_game_s_layouts()
    {
        var services = Complete();

        var world = GameWorld.Create(services, Repo.Assets);

        // Same, not Equal: the world must hand out the very instances it was given, not others
        // like them.
        Assert.Same(services.Store, world.Services.Get<IKeyValueStore>());
        Assert.Same(services.Notifications, world.Services.Get<INotificationService>());
        Assert.IsType<MemoryGameService>(world.Services.Get<IGameService>());
        Assert.Same(GameWorld.Components, world.Services.Get<LayoutLibrary>().Components);
        // Finding one of the game's own components by name shows that the shared registry is
        // filled, not merely present.
        Assert.NotNull(world.Services.Get<LayoutLibrary>().Components.Find("GameController"));
        Assert.True(world.ScreenLoader!.Exists("GameScene"));
    }
}
