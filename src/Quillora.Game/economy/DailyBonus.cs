using System.Collections;
using System.Globalization;
using Quillora.Game.Core;
using Quillora.Game.Localisation;
using Quillora.Platform;
using Quillora.Platform.Scenes;
using Quillora.Platform.Timing;
using Quillora.Platform.Tweens;
using Quillora.Platform.UI;

namespace Quillora.Game.Economy;

/// <summary>
/// The daily bonus popup: three boxes grow in and pulse one after another until the player picks
/// one; it flies to the middle, shakes and opens on a random amount of coins, which the player takes,
/// or doubles by watching a rewarded video. The coins fly to the screen's coin counter and the popup
/// closes 2 s later.
/// </summary>
public sealed class DailyBonus : Component
{
    /// <summary>The amounts a box may hold, equally likely.</summary>
    public static readonly IReadOnlyList<int> Rewards = [10, 15, 25, 35, 50, 65, 75];

    public const string Where = "DailyBonus";
    public const string VideoWhere = "DailyBonus_Video";
    public const float CloseSeconds = 2f;

    public GameObject coinFrame = null!;
    public GameObject box1 = null!;
    public GameObject box2 = null!;
    public GameObject box3 = null!;
    public List<GameObject> boxList = [];
    public GameObject flareObj = null!;
    public GameObject coinObj = null!;
    public GameObject rewardText = null!;
    public GameObject takeRewardObj = null!;
    public GameObject videoRewardObj = null!;

    /// <summary>True while no box has been chosen: the boxes keep pulsing.</summary>
    public bool animBool = true;

    public int choosenBox;
    public int reward;

    /// <summary>Where the coins fly from, and to: the screen's coin counter when it has one.</summary>
    public GameObject startPoint = null!;
    public GameObject stopPoint = null!;

    public Label DailyBonusText_Language = null!;
    public Label takeRewardText_Language = null!;
    public Label videoRewardText_Language = null!;

    private bool paid;

    protected override void Awake()
    {
        boxList = [box1, box2, box3];
        var texts = LanguageManager.Instance;
        DailyBonusText_Language.Text = texts.DailyBonusText_Language;
        takeRewardText_Language.Text = texts.takeRewardText_Language;
        videoRewardText_Language.Text = texts.takeRewardText_Language + " x2";
    }

    protected override void Start()
    {
        if (ScreenCounter() is { } counter) stopPoint = counter;
        StartCoroutine(startAnim());
    }

    /// <summary>The coin counter of the screen under the popup (its coin picture), so the player sees where the coins go.</summary>
    private GameObject? ScreenCounter()
    {
        var counter = World.FindObjectsOfType<CoinUI>().LastOrDefault(c => !IsMine(c.GameObject));
        if (counter == null) return null;
        return counter.GameObject.FindDescendant("CoinIcon") ?? counter.GameObject;
    }

    private bool IsMine(GameObject obj)
    {
        for (var o = obj; o != null; o = o.Parent)
            if (o == GameObject) return true;
        return false;
    }

    private IEnumerator startAnim()
    {
        coinFrame.TweenScale(1f, 0.25f);
        yield return new WaitForSeconds(0.1f);
        foreach (var (index, pause) in new[] { (0, 0.1f), (2, 0.1f), (1, 0.25f) })
        {
            boxList[index].SetActive(true);
            boxList[index].TweenScale(1f, 0.25f);
            yield return new WaitForSeconds(pause);
        }

        // Left, right, middle, and round again, until a box is chosen.
        int[] order = [0, 2, 1];
        for (var k = 0; animBool; k = (k + 1) % order.Length)
        {
            var box = boxList[order[k]];
            box.TweenScale(1.2f, 0.25f);
            yield return new WaitForSeconds(0.25f);
            box.TweenScale(1f, 0.25f);
            yield return new WaitForSeconds(0.35f);
        }

        for (var i = 0; i < boxList.Count; i++)
        {
            if (i != choosenBox)
            {
                boxList[i].SetActive(false);
                continue;
            }
            boxList[i].TweenScale(1.5f, 0.5f);
            boxList[i].TweenPosition(coinObj.Position, 0.5f);
        }
        yield return new WaitForSeconds(0.5f);

        var chosen = boxList[choosenBox];
        chosen.TweenShakePosition(2.5f, 25f, vibrato: 250, randomness: 2250f, fadeOut: true);
        yield return new WaitForSeconds(1.5f);

        // The box takes no more taps: the amount it shows is the amount the player gets. It fades
        // out over the coins before it goes.
        if (chosen.GetComponent<Button>() is { } boxButton) boxButton.Enabled = false;
        chosen.GetComponent<Image>()?.TweenColor(new Color(1, 1, 1, 0), 0.5f).OnComplete(() => chosen.SetActive(false));
        flareObj.SetActive(true);
        flareObj.GetComponent<Image>()?.TweenColor(Color.White, 0.3f);
        coinObj.SetActive(true);
        coinObj.GetComponent<Image>()?.TweenColor(Color.White, 0.3f);
        rewardText.SetActive(true);
        rewardText.GetComponent<Label>()?.TweenColor(Color.White, 0.3f);
        GrowIn.Now(0.5f, takeRewardObj, videoRewardObj);
    }

    /// <summary>A box was tapped: it is the choice, and a reward is rolled for it. A later tap before the reveal moves the choice.</summary>
    public void chooseBox(int id)
    {
        CheckDateManager.Instance.show = false;
        choosenBox = Math.Clamp(id, 0, boxList.Count - 1);
        animBool = false;
        setReward();
    }

    /// <summary>Rolls the reward and writes it on the reward label.</summary>
    public void setReward()
    {
        reward = Rewards[World.Random.Range(0, Rewards.Count)];
        if (rewardText.GetComponent<Label>() is { } label) label.Text = "+" + reward.ToString(CultureInfo.InvariantCulture);
        CheckDateManager.Instance.show = false;
    }

    /// <summary>The take button: adds the reward, sends the coins flying and closes 2 s later.</summary>
    public void getReward()
    {
        if (paid) return;
        CoinManager.Instance.IncreaseCoin(reward, Where);
        Finish();
    }

    /// <summary>The video button: a watched video doubles the reward.</summary>
    public void videoWatch() => AdManager.Instance.showAdd(watchVideo_);

    /// <summary>
    /// The video's answer. A watched one pays twice the reward at once; the coins fly once the
    /// video has been closed, since until then it covers the popup and the counter.
    /// </summary>
    public void watchVideo_(bool result)
    {
        if (paid) return;
        VideoPayout.Pay(result, 2 * reward, VideoWhere, Name);
        if (!result) return;
        paid = true;
        if (IsDestroyed) return;
        SetInteractable(takeRewardObj, false);
        SetInteractable(videoRewardObj, false);
        var video = AdManager.Instance.rewardBasedVideo;
        if (video == null)
        {
            Fly();
            return;
        }
        void AfterVideo()
        {
            video.Closed -= AfterVideo;
            if (!IsDestroyed) Fly();
        }
        video.Closed += AfterVideo;
    }

    public void close() => GameObject.Destroy();

    private void Finish()
    {
        paid = true;
        SetInteractable(takeRewardObj, false);
        SetInteractable(videoRewardObj, false);
        Fly();
    }

    // The flight runs on its manager, so it goes on after the popup closes.
    private void Fly()
    {
        var flights = CoinAnimation.Instance;
        flights.StartCoroutine(flights.startCoinAnim(startPoint, stopPoint));
        Invoke(close, CloseSeconds);
    }

    private static void SetInteractable(GameObject obj, bool interactable)
    {
        if (obj.GetComponent<Button>() is { } button) button.Interactable = interactable;
    }
}
