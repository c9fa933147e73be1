using System.Numerics;
using Quillora.Platform.Scenes;

namespace Quillora.Platform.Tweens;

/// <summary>
/// Moves the world position from where it is through the given points along a Catmull-Rom curve,
/// each segment cut into <see cref="Subdivisions"/> straight pieces, at even speed along the curve.
/// </summary>
internal sealed class PathTween(GameObject target, Vector3[] points, float duration) : Tween(target, TweenProperty.Path, duration)
{
    public const int Subdivisions = 10;

    private Vector3[] polyline = [];
    private float[] lengths = [];

    protected override void Begin()
    {
        var waypoints = new Vector3[points.Length + 1];
        waypoints[0] = Target.Position;
        points.CopyTo(waypoints, 1);
        polyline = CatmullRom.Sample(waypoints, Subdivisions);
        lengths = new float[polyline.Length];
        for (var i = 1; i < polyline.Length; i++)
            lengths[i] = lengths[i - 1] + Vector3.Distance(polyline[i - 1], polyline[i]);
    }

    protected override void Apply(float t)
    {
        if (polyline.Length == 1)
        {
            Target.Position = polyline[0];
            return;
        }
        var distance = Eased(t) * lengths[^1];
        var i = 1;
        while (i < polyline.Length - 1 && lengths[i] < distance) i++;
        var span = lengths[i] - lengths[i - 1];
        var local = span <= 0 ? 1f : (distance - lengths[i - 1]) / span;
        Target.Position = Vector3.Lerp(polyline[i - 1], polyline[i], Math.Clamp(local, 0f, 1f));
    }
}

/// <summary>Centripetal-free (uniform) Catmull-Rom sampling through every waypoint.</summary>
public static class CatmullRom
{
    /// <summary>Points of the curve through <paramref name="waypoints"/>, <paramref name="subdivisions"/> per segment, ends included.</summary>
    public static Vector3[] Sample(IReadOnlyList<Vector3> waypoints, int subdivisions)
    {
        if (waypoints.Count < 2) return waypoints.Count == 1 ? [waypoints[0]] : [];
        var result = new Vector3[(waypoints.Count - 1) * subdivisions + 1];
        var k = 0;
        for (var s = 0; s < waypoints.Count - 1; s++)
        {
            var p1 = waypoints[s];
            var p2 = waypoints[s + 1];
            // Ends are extended by mirroring so the curve starts and stops on the first and last point.
            var p0 = s > 0 ? waypoints[s - 1] : p1 + (p1 - p2);
            var p3 = s + 2 < waypoints.Count ? waypoints[s + 2] : p2 + (p2 - p1);
            for (var j = 0; j < subdivisions; j++)
                result[k++] = Point(p0, p1, p2, p3, j / (float)subdivisions);
        }
        result[k] = waypoints[^1];
        return result;
    }

    public static Vector3 Point(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        var t2 = t * t;
        var t3 = t2 * t;
        return 0.5f * (2 * p1 + (p2 - p0) * t + (2 * p0 - 5 * p1 + 4 * p2 - p3) * t2 + (3 * p1 - p0 - 3 * p2 + p3) * t3);
    }
}
