using Quillora.Game.Economy;
using Quillora.Platform.Logging;

namespace Quillora.Game.Core;

/// <summary>What a rewarded-video request's answer pays.</summary>
public static class VideoPayout
{
    /// <summary>A watched video adds <paramref name="coins"/> under <paramref name="where"/>; a closed one is logged.</summary>
    public static void Pay(bool watched, int coins, string where, string requester)
    {
        if (watched) CoinManager.Instance.IncreaseCoin(coins, where);
        else Log.Trace(LogLevel.Error, "KULLANICI KAPADI", requester);
    }
}
