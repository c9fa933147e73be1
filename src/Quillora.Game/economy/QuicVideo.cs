using System.Collections;
using Quillora.Game.Core;
using Quillora.Game.Localisation;
using Quillora.Platform.Logging;
using Quillora.Platform.Scenes;
using Quillora.Platform.Timing;
using Quillora.Platform.Tweens;
using Quillora.Platform.UI;

namespace Quillora.Game.Economy;

/// <summary>
/// The video offer popup: 50 coins for one rewarded video. It stays open after a reward, so the
/// player can watch another or decline.
/// </summary>
public sealed class QuicVideo : Component
{
    public const int Reward = 50;
    public const string Where = "QuickVideo";
    public const float GrowSeconds = 0.5f;
    public const float StepSeconds = 0.35f;

    public Label quicVideo_ExplanationText = null!;
    public Label quicVideo_CoinText = null!;
    public Label quicVideo_WatchText = null!;
    public Label quicVideo_NoText = null!;

    /// <summary>The parts that appear one after the other; inactive in the template.</summary>
    public GameObject? gObj1;
    public GameObject? gObj2;
    public GameObject? gObj3;
    public GameObject? gObj4;
    public GameObject? gObj5;

    protected override void Awake()
    {
        var texts = LanguageManager.Instance;
        quicVideo_ExplanationText.Text = texts.quicVideo_ExplanationText;
        quicVideo_CoinText.Text = "+50";
        quicVideo_WatchText.Text = texts.quicVideo_WatchText;
        quicVideo_NoText.Text = texts.quicVideo_NoText;
    }

    protected override void Start() => StartCoroutine(startAnim());

    private IEnumerator startAnim() => GrowIn.OneAfterAnother(GrowSeconds, StepSeconds, [gObj1], [gObj2, gObj3], [gObj4], [gObj5]);

    /// <summary>The watch button: asks for a video, paid through <see cref="watchVideo_"/>.</summary>
    public void yes() => AdManager.Instance.showAdd(watchVideo_);

    public void watchVideo_(bool result) => VideoPayout.Pay(result, Reward, Where, Name);

    /// <summary>The decline button: closes the popup.</summary>
    public void No() => GameObject.Destroy();
}
