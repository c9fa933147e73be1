/*
 * Checks the volume, placement and lifetime of the three sound effect players. The constructor
 * writes small sound files and a screen that names them, and PlacedManager loads that screen to
 * get a manager with clips. The game's audio double records the path and volume of what is played.
 * A stored switch has to be written before the manager is created to have an effect on it.
 */
using Quillora.Game.Core;
using Quillora.Game.Tests.Support;
using Quillora.Platform.Audio;
using Quillora.Platform.Layouts;

namespace Quillora.Game.Tests.Core;

public sealed class SoundManagerTests : IDisposable
{
    private readonly TestGame game = new(seed: 51);

    public SoundManagerTests()
    {
        foreach (var clip in new[] { "click", "correct", "wrong" }) game.Write($"Sounds/{clip}.wav", MediaFiles.Wav());
        // The clip paths go under the keys ending in an underscore; the tests then play them
        // through click, correctWord and wrongWord.
        game.WriteText("Scenes/Sounds.json", """
            { "objects": [ { "name": "SoundManager", "components": [
                { "type": "SoundManager", "click_": "Sounds/click", "correctWord_": "Sounds/correct", "wrongWord_": "Sounds/wrong" } ] } ] }
            """);
    }

    public void Dispose() => game.Dispose();

    private SoundManager PlacedManager()
    {
        // Loading comes first, because asking for Instance with no manager placed would make one
        // without clips.
        game.World.LoadScreenNow("Sounds");
        return SoundManager.Instance;
    }

    /// <summary>
    /// Odd values give 0.9 and even ones 0. With nothing stored the volume stays at 1. The negative
    /// rows matter because -3 % 2 is -1 in C#, so a comparison with 1 alone would take -3 for even.
    /// </summary>
    [Theory]
    [InlineData(null, 1.0f)]
    [InlineData(3, 0.9f)]
    [InlineData(4, 0.0f)]
    [InlineData(7, 0.9f)]
    [InlineData(8, 0.0f)]
    [InlineData(-3, 0.9f)]
    [InlineData(-4, 0.0f)]
    public void The_stored_switch_is_read_by_parity_and_every_effect_plays_at_its_volume(int? stored, float volume)
    {
        if (stored is { } s) game.Store.SetInt(StoredSettings.Sound, s);

        var sounds = PlacedManager();
        sounds.click.Play();
        sounds.correctWord.Play();
        sounds.wrongWord.Play();

        Assert.Equal([("Sounds/click", volume), ("Sounds/correct", volume), ("Sounds/wrong", volume)], game.Audio.Played);
    }

    [Fact]
    public void The_three_players_sit_on_the_manager_s_own_object_in_order_and_outlive_a_screen_change()
    {
        game.WriteText("Scenes/Other.json", """{ "objects": [ { "name": "Thing" } ] }""");
        var sounds = PlacedManager();

        var players = sounds.GameObject.Components.OfType<AudioSource>().ToList();
        Assert.Equal([sounds.click, sounds.correctWord, sounds.wrongWord], players);
        Assert.Equal(["Sounds/click", "Sounds/correct", "Sounds/wrong"], players.Select(p => p.Clip!.Path));

        // The second screen has no sound manager, so the one found afterwards can only be the
        // survivor.
        game.World.LoadScreenNow("Other");
        Assert.False(sounds.IsDestroyed);
        Assert.Same(sounds, SoundManager.Instance);
    }

    [Fact]
    public void Switching_off_and_on_sets_all_three_players()
    {
        var sounds = PlacedManager();

        sounds.closeSounds_();
        Assert.All([sounds.click, sounds.correctWord, sounds.wrongWord], p => Assert.Equal(0f, p.Volume));
        // Switching on gives 0.9, the volume of a stored odd value, not the 1 of an unset switch.
        sounds.openSounds_();
        Assert.All([sounds.click, sounds.correctWord, sounds.wrongWord], p => Assert.Equal(0.9f, p.Volume));
    }

    [Fact]
    public void A_manager_made_on_demand_has_players_but_no_clips_and_plays_nothing()
    {
        // An odd value, so the volume of 0.9 shows that the switch is applied even where there is
        // no clip.
        game.Store.SetInt(StoredSettings.Sound, 1);

        var sounds = SoundManager.Instance;
        sounds.click.Play();

        Assert.Equal("_SoundManager", sounds.Name);
        Assert.Null(sounds.click.Clip);
        Assert.Equal(0.9f, sounds.click.Volume);
        Assert.Empty(game.Audio.Played);
    }
}
