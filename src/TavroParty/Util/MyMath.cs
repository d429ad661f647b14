using System.Numerics;
using TavroParty.Engine;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Rendering;

namespace TavroParty.Util;

/// <summary>
/// Stateless numeric helpers. The menus' entrance animation uses <see cref="EaseOutElastic"/>; the rest are
/// kept as a small toolbox. Arithmetic is single precision throughout, as the curves were tuned in it.
/// </summary>
public static class MyMath
{
    /// <summary>Degrees per radian as the angle helpers have always counted it.</summary>
    private const float DegreesPerRadian = 57.3f;

    /// <summary>
    /// Starts near 0 (about −0.002), overshoots, and settles to about 1 at t = 1 with small decaying
    /// wobbles. Used unclamped by the menu animations.
    /// </summary>
    public static float EaseOutElastic(float t)
    {
        float u = t / 1.036f + 0.036f;
        if (u == 0f || u == 1f) return u;
        return 1f + (u - 1f) * 0.04f * MathF.Sin(10f * (u - 1.8f)) / u;
    }

    public static float EaseInQuad(float t) => t * t;

    /// <summary>Whether a circle overlaps an axis-aligned rectangle: the rectangle's nearest point to the centre lies within the radius.</summary>
    public static bool CircleRectangleIntersectTest(RectF rect, Vector2 circleCenter, float circleRadius)
    {
        float nearestX = Math.Clamp(circleCenter.X, rect.xMin, rect.xMax);
        float nearestY = Math.Clamp(circleCenter.Y, rect.yMin, rect.yMax);
        float dx = circleCenter.X - nearestX, dy = circleCenter.Y - nearestY;
        return dx * dx + dy * dy < circleRadius * circleRadius;
    }

    /// <summary>The signed angle in degrees from the first direction to the second (counter-clockwise positive).</summary>
    public static float AngleBtwVectors(Vector2 FirstVector, Vector2 SecondVector)
    {
        float cross = FirstVector.X * SecondVector.Y - FirstVector.Y * SecondVector.X;
        float dot = FirstVector.X * SecondVector.X + FirstVector.Y * SecondVector.Y;
        return MathF.Atan2(cross, dot) * DegreesPerRadian;
    }

    /// <summary>The angle moved once by 360 towards (−180, 180]; an angle more than a turn away stays outside.</summary>
    public static float NormalizedAngle(float inputAngle)
    {
        if (inputAngle > 180f) return inputAngle - 360f;
        if (inputAngle <= -180f) return inputAngle + 360f;
        return inputAngle;
    }

    /// <summary>The angle moved by whole turns into [−180, 180].</summary>
    public static float WrapAngle(float angle)
    {
        if (angle >= -180f && angle <= 180f) return angle;
        angle %= 360f;
        if (angle > 180f) angle -= 360f;
        else if (angle < -180f) angle += 360f;
        return angle;
    }

    /// <summary>val wrapped into 0 … max − 1; 0 when max ≤ 0.</summary>
    public static int RepeatIndex(int val, int max)
    {
        if (max <= 0) return 0;
        int r = val % max;
        return r < 0 ? r + max : r;
    }

    /// <summary>
    /// The fraction of the remaining distance a spring covers in min(deltaTime, 1) seconds, simulated in
    /// 1-millisecond steps that each cover strength × 0.001 of what is left. Frame-rate independent.
    /// </summary>
    public static float SpringLerp(float strength, float deltaTime)
    {
        if (deltaTime > 1f) deltaTime = 1f;
        int ms = (int)MathF.Round(deltaTime * 1000f);
        if (ms < 1) return 0f;
        float step = strength * 0.001f;
        float covered = 0f;
        for (int i = 0; i < ms; i++) covered = Mathf.Lerp(covered, 1f, step);
        return covered;
    }

    public static float SpringLerp(float from, float to, float strength, float deltaTime) =>
        Mathf.Lerp(from, to, SpringLerp(strength, deltaTime));

    public static Vector2 SpringLerp(Vector2 from, Vector2 to, float strength, float deltaTime) =>
        Vector2.Lerp(from, to, SpringLerp(strength, deltaTime));

    public static Vector3 SpringLerp(Vector3 from, Vector3 to, float strength, float deltaTime) =>
        Vector3.Lerp(from, to, SpringLerp(strength, deltaTime));

    public static Quaternion SpringLerp(Quaternion from, Quaternion to, float strength, float deltaTime) =>
        Quaternion.Slerp(from, to, SpringLerp(strength, deltaTime));

    /// <summary>
    /// Damps <paramref name="velocity"/> in place by 1 − strength × 0.001 per millisecond over
    /// min(deltaTime, 1) seconds and returns the distance travelled meanwhile.
    /// </summary>
    public static Vector3 SpringDampen(ref Vector3 velocity, float strength, float deltaTime)
    {
        if (deltaTime > 1f) deltaTime = 1f;
        int ms = (int)MathF.Round(deltaTime * 1000f);
        float factor = 1f - strength * 0.001f;
        Vector3 offset = Vector3.Zero;
        for (int i = 0; i < ms; i++)
        {
            velocity *= factor;
            offset += velocity * 0.001f;
        }
        return offset;
    }

    public static Vector2 SpringDampen(ref Vector2 velocity, float strength, float deltaTime)
    {
        var v = new Vector3(velocity, 0f);
        var offset = SpringDampen(ref v, strength, deltaTime);
        velocity = new Vector2(v.X, v.Y);
        return new Vector2(offset.X, offset.Y);
    }

    /// <summary>The angle <paramref name="from"/> turned towards <paramref name="to"/> the shorter way by at most <paramref name="maxAngle"/> degrees.</summary>
    public static float RotateTowards(float from, float to, float maxAngle)
    {
        float diff = WrapAngle(to - from);
        if (MathF.Abs(diff) <= maxAngle) return from + diff;
        return from + MathF.Sign(diff) * maxAngle;
    }

    public static float DistancePointToLineSegment(Vector2 point, Vector2 a, Vector2 b)
    {
        Vector2 ab = b - a;
        float lengthSq = ab.LengthSquared();
        if (lengthSq == 0f) return Vector2.Distance(point, a);
        float t = Math.Clamp(Vector2.Dot(point - a, ab) / lengthSq, 0f, 1f);
        return Vector2.Distance(point, a + ab * t);
    }

    /// <summary>0 when the point lies inside the quadrilateral of four screen points (even-odd test), else its distance to the nearest edge.</summary>
    public static float DistanceToRectangle(ReadOnlySpan<Vector2> screenPoints, Vector2 mousePos)
    {
        if (screenPoints.Length < 4) throw new ArgumentException($"A rectangle needs four points, got {screenPoints.Length}.", nameof(screenPoints));
        bool inside = false;
        for (int i = 0, j = 3; i < 4; j = i++)
        {
            Vector2 pi = screenPoints[i], pj = screenPoints[j];
            if ((pi.Y > mousePos.Y) != (pj.Y > mousePos.Y) &&
                mousePos.X < (pj.X - pi.X) * (mousePos.Y - pi.Y) / (pj.Y - pi.Y) + pi.X)
                inside = !inside;
        }
        if (inside) return 0f;
        float best = float.MaxValue;
        for (int i = 0, j = 3; i < 4; j = i++)
            best = MathF.Min(best, DistancePointToLineSegment(mousePos, screenPoints[j], screenPoints[i]));
        return best;
    }

    /// <summary>As above for four world points, first projected to the screen through <paramref name="cam"/>.</summary>
    public static float DistanceToRectangle(ReadOnlySpan<Vector3> worldPoints, Vector2 mousePos, Camera cam)
    {
        if (worldPoints.Length < 4) throw new ArgumentException($"A rectangle needs four points, got {worldPoints.Length}.", nameof(worldPoints));
        Span<Vector2> screen = stackalloc Vector2[4];
        for (int i = 0; i < 4; i++) screen[i] = cam.WorldToScreenPoint(worldPoints[i]);
        return DistanceToRectangle(screen, mousePos);
    }

    /// <summary>A pixel height scaled by 96 / dpi, rounded, then raised to an even number. A dpi of 0 means unknown: 96 is assumed.</summary>
    public static int AdjustByDPI(float height, float dpi)
    {
        if (dpi <= 0f) dpi = 96f;
        int h = (int)MathF.Round(height * (96f / dpi));
        if ((h & 1) == 1) h++;
        return h;
    }

    /// <summary>As above with the screen's own dpi.</summary>
    public static int AdjustByDPI(float height) => AdjustByDPI(height, World.Current.Screen.dpi);

    /// <summary>
    /// A world position seen by <paramref name="worldCam"/> moved to the same place on screen as seen by
    /// <paramref name="uiCam"/>, in the local space of <paramref name="relativeTo"/>'s parent when it has one.
    /// </summary>
    public static Vector3 WorldToLocalPoint(Vector3 worldPos, Camera worldCam, Camera uiCam, Transform relativeTo)
    {
        Vector2 screen = worldCam.WorldToScreenPoint(worldPos);
        Vector3 p = uiCam.ScreenToWorldPoint(screen);
        var parent = relativeTo.parent;
        if (parent == null) return p;
        Vector2 local = parent.InverseTransformPoint(new Vector2(p.X, p.Y));
        return new Vector3(local, p.Z);
    }

    /// <summary>Each component rounded to the nearest integer, halves to the even neighbour.</summary>
    public static Vector3 Round(Vector3 v) => new(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z));

    public static Vector2 Round(Vector2 v) => new(MathF.Round(v.X), MathF.Round(v.Y));

    /// <summary>
    /// −1 when <paramref name="testpt"/> lies outside the cylinder around the segment pt1–pt2 (length
    /// squared <paramref name="lengthsq"/>, radius squared <paramref name="radius_sq"/>); otherwise its squared distance from the axis.
    /// </summary>
    public static float IsInsideCylinder(Vector3 pt1, Vector3 pt2, float lengthsq, float radius_sq, Vector3 testpt)
    {
        Vector3 d = pt2 - pt1;
        Vector3 pd = testpt - pt1;
        float dot = Vector3.Dot(pd, d);
        if (dot < 0f || dot > lengthsq) return -1f;
        float dsq = pd.LengthSquared() - dot * dot / lengthsq;
        return dsq > radius_sq ? -1f : dsq;
    }
}
