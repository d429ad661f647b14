using System.Numerics;

namespace TavroParty.Util;

/// <summary>
/// Catmull-Rom curves through control points, for laying out paths by hand. The two ends get a mirrored
/// extra point so the curve starts and ends on the first and last control points.
/// </summary>
public static class SplineHelper
{
    /// <summary>The control points with one mirrored point added before the first and after the last.</summary>
    public static Vector3[] WithMirroredEnds(IReadOnlyList<Vector3> controlPoints)
    {
        int n = controlPoints.Count;
        if (n < 2) throw new ArgumentException($"A curve needs at least two control points, got {n}.", nameof(controlPoints));
        var points = new Vector3[n + 2];
        for (int i = 0; i < n; i++) points[i + 1] = controlPoints[i];
        points[0] = 2f * controlPoints[0] - controlPoints[1];
        points[n + 1] = 2f * controlPoints[n - 1] - controlPoints[n - 2];
        return points;
    }

    /// <summary>The point at t (0…1) of the Catmull-Rom segment between p1 and p2.</summary>
    public static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }

    /// <summary>
    /// The point at t (0…1) along the whole curve through <paramref name="points"/> (which already carry
    /// their mirrored ends), each segment taking an equal share of t.
    /// </summary>
    public static Vector3 Interpolate(IReadOnlyList<Vector3> points, float t)
    {
        int segments = points.Count - 3;
        if (segments < 1) throw new ArgumentException($"A curve with mirrored ends needs at least four points, got {points.Count}.", nameof(points));
        t = Math.Clamp(t, 0f, 1f);
        int s = Math.Min((int)(t * segments), segments - 1);
        float u = t * segments - s;
        return CatmullRom(points[s], points[s + 1], points[s + 2], points[s + 3], u);
    }

    /// <summary>The curve through the control points as <paramref name="resolution"/> straight segments (resolution + 1 points).</summary>
    public static Vector3[] Polyline(IReadOnlyList<Vector3> controlPoints, int resolution)
    {
        if (resolution < 1) throw new ArgumentOutOfRangeException(nameof(resolution), resolution, "At least one segment is needed.");
        var points = WithMirroredEnds(controlPoints);
        var line = new Vector3[resolution + 1];
        for (int i = 0; i <= resolution; i++) line[i] = Interpolate(points, i / (float)resolution);
        return line;
    }
}
