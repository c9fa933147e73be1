using System.Globalization;
using Quillora.Platform.Logging;
using Quillora.Platform.Scenes;
using Quillora.Platform.UI;

namespace Quillora.Game.Economy;

/// <summary>A coin counter on a screen: shows the wallet's count and follows every change.</summary>
public sealed class CoinUI : Component
{
    public Label coinText = null!;

    protected override void Start()
    {
        var wallet = CoinManager.Instance;
        wallet.CoinRefreshed += CoinWriter;
        coinText.Text = Digits(wallet.coin);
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
        Log.Info("TestMethod : " + digits, Name);
    }

    private static string Digits(int coin) => coin.ToString(CultureInfo.InvariantCulture);
}
