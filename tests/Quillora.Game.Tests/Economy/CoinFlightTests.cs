/*
 * Flies coins between two points of the main menu and checks their launch, path, size and removal.
 * The constructor opens the menu and builds both points, the start point under an owner that one
 * test destroys. Fly starts the coroutine of the shared CoinAnimation instance, steps the game one
 * frame at a time and returns a Launch record for each coin it sees. Its eachFrame callback lets a
 * test look or act between frames.
 */
using System.Numerics;
using Quillora.Game.Economy;
using Quillora.Game.Tests.Support;
using Quillora.Platform.Scenes;

namespace Quillora.Game.Tests.Economy;

/// <summary>The coin flight between two points of the main menu, frame by frame.</summary>
public sealed class CoinFlightTests : IDisposable
{
    private static readonly Vector3 From = new(200, 500, 0);
    private static readonly Vector3 To = new(120, 1210, 0);

    private readonly GameFixture game = new(seed: 13);
    private readonly GameObject owner;
    private readonly GameObject start;
    private readonly GameObject stop;

    public CoinFlightTests()
    {
        game.OpenScreen("MainMenu");
        owner = new GameObject("Owner", game.World);
        start = Point("Start", From, owner);
        stop = Point("Stop", To, null);
    }

    public void Dispose() => game.Dispose();

    private GameObject Point(string name, Vector3 at, GameObject? parent)
    {
        var point = new GameObject(name, game.World);
        if (parent != null) point.SetParent(parent, worldPositionStays: false);
        // Set after the parenting, so the world position is exactly the one asked for, whatever
        // the parent's own transform.
        point.Position = at;
        return point;
    }

    private sealed class Launch
    {
        public required GameObject Coin;
        public required double At;
        public required Vector3 Middle;
        public required Vector3 StartPosition;
        public required Vector3 StartScale;
        /// <summary>
        /// Null until the coin has flown for FlightSeconds, so it also marks which coins still have
        /// to be measured.
        /// </summary>
        public Vector3? PositionAfterFlight;
        public Vector3? ScaleAfterFlight;
        /// <summary>
        /// A count rather than a flag, so that a test can demand exactly one destruction.
        /// </summary>
        public int Destroyed;
    }

    private sealed class DestroyProbe : Component
    {
        public Action? Gone;
        protected override void OnDestroy() => Gone?.Invoke();
    }

    /// <summary>Runs a flight frame by frame for <paramref name="seconds"/>, noting each coin as it is launched and 1 s later.</summary>
    private List<Launch> Fly(float seconds, Action<double>? eachFrame = null)
    {
        var flights = CoinAnimation.Instance;
        var launches = new List<Launch>();
        flights.StartCoroutine(flights.startCoinAnim(start, stop));
        var begin = game.Time;
        while (game.Time - begin < seconds)
        {
            game.Frames(1);
            // The filter runs lazily and walks launches afresh for each coin, so adding to
            // launches inside the loop is allowed.
            foreach (var coin in flights.coinObjects.Where(c => launches.All(l => l.Coin != c)))
            {
                // The path belongs to the shared instance and its middle point differs from coin
                // to coin, so it is read in the frame of the launch.
                var launch = new Launch
                {
                    Coin = coin, At = game.Time, Middle = flights.animationPath[1],
                    StartPosition = coin.Position, StartScale = coin.LocalScale,
                };
                coin.AddComponent<DestroyProbe>().Gone = () => launch.Destroyed++;
                launches.Add(launch);
            }
            // The small tolerance keeps a sum of frame times that lands just under FlightSeconds
            // from delaying the measurement by a frame.
            foreach (var l in launches.Where(l => l.PositionAfterFlight == null && game.Time - l.At >= CoinAnimation.FlightSeconds - 1e-6))
            {
                l.PositionAfterFlight = l.Coin.Position;
                l.ScaleAfterFlight = l.Coin.LocalScale;
            }
            eachFrame?.Invoke(game.Time - begin);
        }
        return launches;
    }

    private static void Near(Vector3 expected, Vector3? actual)
    {
        Assert.NotNull(actual);
        Assert.True(Vector3.Distance(expected, actual.Value) < 0.01f, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void A_flight_launches_30_half_size_coins_that_reach_the_end_at_three_quarter_size_after_a_second_then_go()
    {
        var launches = Fly(3f);

        Assert.Equal(CoinAnimation.CoinCount, launches.Count);
        // Halfway between the points: ((200 + 120) / 2, (500 + 1210) / 2, 0) = (160, 855, 0).
        var mid = (From + To) * 0.5f;
        Assert.Equal(mid, CoinAnimation.Instance.findMiddle);
        Assert.All(launches, l =>
        {
            Near(From, l.StartPosition);
            Assert.Equal(new Vector3(0.5f), l.StartScale);
            // Only X may stray from the midpoint; the next check holds Y and Z to it exactly.
            Assert.InRange(l.Middle.X - mid.X, -CoinAnimation.SidewaysOffset, CoinAnimation.SidewaysOffset);
            Assert.Equal((mid.Y, mid.Z), (l.Middle.Y, l.Middle.Z));
            Near(To, l.PositionAfterFlight);
            Near(new Vector3(0.75f), l.ScaleAfterFlight);
            Assert.Equal(1, l.Destroyed);
        });
        // Each coin draws its own middle point.
        Assert.True(launches.Select(l => l.Middle.X).Distinct().Count() > 20);
        Assert.Empty(CoinAnimation.Instance.coinObjects);
        Assert.Null(game.TryFind("Coin(Clone)"));
    }

    [Fact]
    public void A_coin_hangs_on_the_start_point_and_curves_away_from_the_straight_line()
    {
        var offLine = 0f;
        Fly(1.5f, _ =>
        {
            foreach (var coin in CoinAnimation.Instance.coinObjects.Where(c => !c.IsDestroyed))
            {
                Assert.Same(start, coin.Parent);
                var p = coin.Position - From;
                var d = Vector3.Normalize(To - From);
                // Taking away the part of p along d leaves the distance from the straight line. A
                // coin 100 to the side of the midpoint in X has p = (60, 355, 0) and measures
                // about 99.4, because the line itself leans slightly.
                offLine = Math.Max(offLine, (p - Vector3.Dot(p, d) * d).Length());
            }
        });

        Assert.True(offLine > 30, $"the coins flew nearly straight (at most {offLine} off the line)");
    }

    [Fact]
    public void When_the_start_point_goes_first_its_coins_go_with_it_once_and_launching_stops()
    {
        // The owner is the start point's parent, so destroying it takes the start point and the
        // coins hanging there while the coroutine is still launching.
        var launches = Fly(3f, t => { if (t >= 0.5 && !owner.IsDestroyed) owner.Destroy(); });

        // More than none but well short of the full 30: launching had begun and then stopped
        // early.
        Assert.InRange(launches.Count, 10, 20);
        Assert.All(launches, l => Assert.Equal(1, l.Destroyed));
        Assert.Empty(CoinAnimation.Instance.coinObjects);
        Assert.False(CoinAnimation.Instance.IsDestroyed);
    }
}
