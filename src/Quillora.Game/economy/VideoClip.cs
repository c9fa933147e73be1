using System.Collections;
using System.Globalization;
using System.Numerics;
using Quillora.Game.Localisation;
using Quillora.Platform;
using Quillora.Platform.Resources;
using Quillora.Platform.Scenes;
using Quillora.Platform.Timing;
using Quillora.Platform.Tweens;
using Quillora.Platform.UI;

namespace Quillora.Game.Economy;

/// <summary>
/// The built-in rewarded video: a full-screen overlay that plays a short animated clip (the logo,
/// a word spelt by falling tiles, popping coins) with a countdown to the reward and a close control.
/// Closing before the countdown ends forfeits the reward; at the end the reward is reported and an
/// end card waits for the viewer to close it. The overlay blocks every tap meant for the screen below.
/// </summary>
public sealed class VideoClip : Component
{
    public const float DefaultDuration = 6f;

    // How far above their rest places the tiles start their fall.
    private const float TileDropHeight = 820f;

    public float duration = DefaultDuration;

    public Label? countdownText;
    public GameObject? countdownObj;
    public Image? progressFill;
    public GameObject? endCard;

    public GameObject? glow;
    public GameObject? logo;
    public List<GameObject> tiles = [];
    public Sprite? solvedTileSprite;
    public Label? caption;
    public List<GameObject> coins = [];
    public Label? caption2;
    public Label? rewardInText;
    public Label? rewardEarnedText;
    public Label? thanksText;
    public Label? closeText;

    private Action? playedToEnd;
    private Action? closed;
    private double startedAt = double.NaN;

    /// <summary>True once the clip has played to its end.</summary>
    public bool HasEnded { get; private set; }

    /// <summary>Seconds left until the end; the whole duration until the clip starts.</summary>
    public float Remaining => double.IsNaN(startedAt) ? duration : (float)Math.Max(0, duration - (World.Clock.Time - startedAt));

    protected override void Awake()
    {
        var texts = VideoClipTexts.For(LanguageManager.Instance._language);
        for (var i = 0; i < tiles.Count; i++)
        {
            var letter = tiles[i].GetComponentInChildren<Label>();
            if (letter != null) letter.Text = i < texts.Word.Length ? texts.Word[i].ToString() : "";
        }
        SetText(caption, texts.Caption);
        SetText(caption2, texts.Caption2);
        SetText(rewardInText, texts.RewardIn);
        SetText(rewardEarnedText, texts.RewardEarned);
        SetText(thanksText, texts.Thanks);
        SetText(closeText, texts.Close);
    }

    private static void SetText(Label? label, string text)
    {
        if (label != null) label.Text = text;
    }

    /// <summary>Hands the clip its two outcomes; each is reported at most once.</summary>
    internal void Play(Action playedToEnd, Action closed)
    {
        this.playedToEnd = playedToEnd;
        this.closed = closed;
    }

    protected override void Start()
    {
        startedAt = World.Clock.Time;
        Invoke(finish, duration);
        StartCoroutine(storyboard());
        StartCoroutine(pulse());
        ShowCountdown();
    }

    protected override void Update()
    {
        // Objects made after the clip would be drawn over it: it stays the topmost root.
        var roots = World.Roots;
        if (roots.Count > 0 && roots[^1] != GameObject) GameObject.SetAsLastSibling();
        if (!HasEnded) ShowCountdown();
    }

    /// <summary>The close control: leaves the clip, with the reward if it has played to its end.</summary>
    public void close() => GameObject.Destroy();

    protected override void OnDestroy()
    {
        // Destroyed by the close control or with its screen: either way the viewer has left the video.
        var report = closed;
        closed = null;
        playedToEnd = null;
        report?.Invoke();
    }

    private void finish()
    {
        HasEnded = true;
        if (progressFill != null) progressFill.FillAmount = 1f;
        countdownObj?.SetActive(false);
        if (endCard != null)
        {
            endCard.LocalScale = new Vector3(0.2f, 0.2f, 1f);
            endCard.SetActive(true);
            endCard.TweenScale(1f, 0.35f);
        }
        var report = playedToEnd;
        playedToEnd = null;
        report?.Invoke();
    }

    private void ShowCountdown()
    {
        var left = Remaining;
        if (countdownText != null) countdownText.Text = ((int)MathF.Ceiling(left - 1e-4f)).ToString(CultureInfo.InvariantCulture);
        if (progressFill != null) progressFill.FillAmount = duration <= 0 ? 1f : 1f - left / duration;
    }

    // The clip itself: logo, falling tiles that turn "solved", a caption, popping coins, a second caption.
    private IEnumerator storyboard()
    {
        var rests = new Vector3[tiles.Count];
        for (var i = 0; i < tiles.Count; i++)
        {
            rests[i] = tiles[i].LocalPosition;
            tiles[i].LocalPosition = rests[i] + new Vector3(0, TileDropHeight, 0);
        }
        foreach (var c in coins) c.LocalScale = Vector3.Zero;
        if (caption != null) caption.Color = caption.Color.WithAlpha(0f);
        if (caption2 != null) caption2.Color = caption2.Color.WithAlpha(0f);

        if (logo != null)
        {
            logo.LocalScale = new Vector3(0.1f, 0.1f, 1f);
            logo.TweenScale(1f, 0.6f);
        }
        yield return new WaitForSeconds(0.6f);

        for (var i = 0; i < tiles.Count; i++)
        {
            tiles[i].TweenLocalPosition(rests[i], 0.45f);
            yield return new WaitForSeconds(0.15f);
        }
        yield return new WaitForSeconds(0.5f);

        foreach (var tile in tiles)
        {
            if (solvedTileSprite != null && tile.GetComponent<Image>() is { } image) image.Sprite = solvedTileSprite;
            tile.LocalScale = new Vector3(1.18f, 1.18f, 1f);
            tile.TweenScale(1f, 0.3f);
        }
        caption?.TweenAlpha(1f, 0.5f);
        yield return new WaitForSeconds(0.8f);

        foreach (var c in coins)
        {
            c.TweenScale(1f, 0.3f);
            yield return new WaitForSeconds(0.12f);
        }
        caption2?.TweenAlpha(1f, 0.5f);
        while (true)
        {
            foreach (var c in coins) c.TweenLocalPosition(c.LocalPosition + new Vector3(0, 18, 0), 0.4f);
            yield return new WaitForSeconds(0.4f);
            foreach (var c in coins) c.TweenLocalPosition(c.LocalPosition - new Vector3(0, 18, 0), 0.4f);
            yield return new WaitForSeconds(0.4f);
        }
    }

    // The light behind the logo breathes for as long as the clip is on screen.
    private IEnumerator pulse()
    {
        if (glow == null) yield break;
        while (true)
        {
            glow.TweenScale(1.12f, 0.9f);
            yield return new WaitForSeconds(0.9f);
            glow.TweenScale(0.94f, 0.9f);
            yield return new WaitForSeconds(0.9f);
        }
    }
}
