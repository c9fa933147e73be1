using System.Globalization;
using Quillora.Platform;
using Quillora.Platform.Logging;
using Quillora.Platform.Scenes;
using Quillora.Platform.UI;

namespace Quillora.Game.Economy;

/// <summary>
/// A coin counter on a screen: shows the wallet's count and follows every change. The count label
/// always holds the new count at once; with a roll label the player sees the figure count up or
/// down to it over a fraction of a second, drawn in the count's place.
/// </summary>
public sealed class CoinUI : Component
{
    public const float RollSeconds = 0.6f;

    public Label coinText = null!;

    /// <summary>Drawn over the count while it rolls to a new value; the count is hidden meanwhile.</summary>
    public Label? rollText;

    private Color countColor;
    private int shown;
    private int rollFrom;
    private int rollTo;
    private double rollStart;
    private bool rolling;

    protected override void Start()
    {
        var wallet = CoinManager.Instance;
        wallet.CoinRefreshed += CoinWriter;
        coinText.Text = Digits(wallet.coin);
        shown = wallet.coin;
        countColor = coinText.Color;
    }

    protected override void Update()
    {
        if (!rolling || rollText == null) return;
        var u = (float)((World.Clock.Time - rollStart) / RollSeconds);
        if (u >= 1f)
        {
            rolling = false;
            shown = rollTo;
            rollText.Text = "";
            rollText.Color = countColor with { A = 0 };
            coinText.Color = countColor;
            return;
        }
        // Fast at first, settling on the new count.
        var eased = 1f - (1f - u) * (1f - u);
        shown = rollFrom + (int)MathF.Round((rollTo - rollFrom) * eased);
        rollText.Text = Digits(shown);
    }

    private void Roll(int to)
    {
        if (rollText == null || !IsActiveAndEnabled || to == shown)
        {
            shown = to;
            return;
        }
        rollFrom = shown;
        rollTo = to;
        rollStart = World.Clock.Time;
        rolling = true;
        rollText.Color = countColor;
        rollText.FontSize = coinText.FontSize;
        rollText.MaxFontSize = coinText.MaxFontSize;
        rollText.OutlineColor = coinText.OutlineColor;
        rollText.OutlineWidth = coinText.OutlineWidth;
        rollText.Text = Digits(shown);
        coinText.Color = countColor with { A = 0 };
    }

    protected override void OnDestroy()
    {
        // A wallet that is already gone (the run is ending) must not be made again just to unsubscribe.
        if (CoinManager.IsManagerActive()) CoinManager.Instance.CoinRefreshed -= CoinWriter;
    }

    /// <summary>The wallet's listener: shows the new count.</summary>
    public void CoinWriter(int coin)
    {
        var digits = Digits(coin);
        coinText.Text = digits;
        Roll(coin);
        Log.Info("TestMethod : " + digits, Name);
    }

    private static string Digits(int coin) => coin.ToString(CultureInfo.InvariantCulture);
}
