using Quillora.Platform.Audio;
using Quillora.Platform.Resources;
using Quillora.Platform.Scenes;

namespace Quillora.Game.Core;

/// <summary>
/// The three sound effects and their common switch. The clips come from the layout that places the
/// manager; the players are made on its own object. Other screens start the players directly.
/// </summary>
public sealed class SoundManager : SingletonComponent<SoundManager>
{
    public const float DefaultVolume = 1.0f;
    public const float OnVolume = 0.9f;
    public const float OffVolume = 0.0f;

    // The players are made by setSounds, not by a layout; the clips come from the layout.
    public AudioSource click { get; private set; } = null!;
    public AudioClip? click_;
    public AudioSource correctWord { get; private set; } = null!;
    public AudioClip? correctWord_;
    public AudioSource wrongWord { get; private set; } = null!;
    public AudioClip? wrongWord_;

    protected override void Awake()
    {
        World.KeepAlive(GameObject);
        setSounds();
        // The stored switch is a tap counter: odd is on, even is off (negative values included).
        var store = StoredSettings.Store;
        if (!store.HasKey(StoredSettings.Sound)) return;
        if (store.GetInt(StoredSettings.Sound) % 2 != 0) openSounds_();
        else closeSounds_();
    }

    /// <summary>Adds the three players, click, right word, wrong word, each with its clip at full volume.</summary>
    public void setSounds()
    {
        click = MakePlayer(click_);
        correctWord = MakePlayer(correctWord_);
        wrongWord = MakePlayer(wrongWord_);
    }

    public void openSounds_() => SetVolume(OnVolume);

    public void closeSounds_() => SetVolume(OffVolume);

    private AudioSource MakePlayer(AudioClip? clip)
    {
        var player = GameObject.AddComponent<AudioSource>();
        player.Clip = clip;
        player.Volume = DefaultVolume;
        return player;
    }

    private void SetVolume(float volume)
    {
        click.Volume = volume;
        correctWord.Volume = volume;
        wrongWord.Volume = volume;
    }
}
