using System.Collections;
using System.Numerics;
using Quillora.Game.Core;
using Quillora.Platform.Layouts;
using Quillora.Platform.Resources;
using Quillora.Platform.Scenes;
using Quillora.Platform.Timing;
using Quillora.Platform.Tweens;

namespace Quillora.Game.Economy;

/// <summary>
/// Flights of coins: 30 small coins, launched 0.03 s apart, each along its own curve from a start
/// point to an end point, all removed together once the last has arrived. The flight is only a
/// picture: the wallet has already counted the coins. It runs on this manager, so it goes on when
/// the popup that asked for it closes.
/// </summary>
public sealed class CoinAnimation : SingletonComponent<CoinAnimation>
{
    public const string CoinTemplate = "Prefabs/Coin";
    public const int CoinCount = 30;
    public const float LaunchSeconds = 0.03f;
    public const float FlightSeconds = 1f;
    public const float SidewaysOffset = 150.5f;
    public const float StartScale = 0.5f;
    public const float EndScale = 0.75f;

    /// <summary>Start, middle and end of the coin launched last.</summary>
    public Vector3[] animationPath = new Vector3[3];

    /// <summary>Midpoint of the current flight's two ends.</summary>
    public Vector3 findMiddle;

    /// <summary>Coins launched and not yet removed; overlapping flights share it.</summary>
    public List<GameObject> coinObjects = [];

    protected override void Start() => World.KeepAlive(GameObject);

    public void coinAnimation(GameObject startPoint, GameObject stopPoint) => StartCoroutine(startCoinAnim(startPoint, stopPoint));

    /// <summary>The flight routine; start it on this manager.</summary>
    public IEnumerator startCoinAnim(GameObject startPoint, GameObject stopPoint)
    {
        findMiddle = (startPoint.Position + stopPoint.Position) * 0.5f;
        const float min = -SidewaysOffset, max = SidewaysOffset;
        var template = LayoutLibrary.Current.LoadTemplate(CoinTemplate);
        for (var launched = 0; launched < CoinCount; launched++)
        {
            // Coins hang on the start point: once it is gone there is nothing to launch from.
            if (startPoint.IsDestroyed) break;
            var r = World.Random.Range(min, max);
            animationPath = [startPoint.Position, new Vector3(findMiddle.X + r, findMiddle.Y, findMiddle.Z), stopPoint.Position];
            var coin = template.Instantiate(World, animationPath[0], startPoint);
            coin.LocalScale = new Vector3(StartScale);
            coinObjects.Add(coin);
            // The path tween starts from where the coin is, so it is given the middle and the end.
            coin.TweenPath([animationPath[1], animationPath[2]], FlightSeconds);
            coin.TweenScale(EndScale, FlightSeconds);
            yield return new WaitForSeconds(LaunchSeconds);
        }
        yield return new WaitForSeconds(FlightSeconds);
        // Coins that went with their start point's popup are already gone.
        foreach (var coin in coinObjects)
            if (!coin.IsDestroyed) coin.Destroy();
        coinObjects.Clear();
    }
}
