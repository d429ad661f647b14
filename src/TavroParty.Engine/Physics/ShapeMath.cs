/*
 * Tests one pair of shapes at a time, or one shape against a point or a ray, and keeps no state.
 * Overlap picks a routine by the kinds of the two shapes, and a positive skin lets a pair that is
 * still slightly apart count as a hit. Raycast asks Contains first, then solves a quadratic for a
 * circle or clips the ray with Slab for a box. ContactPoint expects the normal that Overlap gave
 * for the same shapes in the same order. The box tests rely on axisX and axisY being perpendicular
 * unit vectors.
 */
using System.Numerics;

namespace TavroParty.Engine.Physics;

/// <summary>
/// Overlap, point and ray tests between oriented boxes and circles. Overlaps report the normal from the
/// first shape toward the second and the depth along it (negative: the gap between shapes that do not touch).
/// </summary>
internal static class ShapeMath
{
    public static bool Overlap(in ColliderShape a, in ColliderShape b, float skin, out Vector2 normal, out float depth)
    {
        if (a.isCircle && b.isCircle) return CircleCircle(a, b, skin, out normal, out depth);
        if (!a.isCircle && !b.isCircle) return BoxBox(a, b, skin, out normal, out depth);
        if (!a.isCircle) return BoxCircle(a, b, skin, out normal, out depth);
        // BoxCircle wants the box first, so the pair goes in swapped and the normal is turned
        // round to point from a to b again.
        bool hit = BoxCircle(b, a, skin, out normal, out depth);
        normal = -normal;
        return hit;
    }

    private static bool CircleCircle(in ColliderShape a, in ColliderShape b, float skin, out Vector2 normal, out float depth)
    {
        var d = b.center - a.center;
        float dist = d.Length();
        depth = a.radius + b.radius - dist;
        // Coinciding centres give no direction, so straight up stands in and the division by zero
        // is avoided.
        normal = dist > 1e-6f ? d / dist : Vector2.UnitY;
        // With two radii of 1 and centres 2.05 apart, depth is -0.05: a hit for a skin of 0.1, a
        // miss for 0.01.
        return depth > -skin;
    }

    private static bool BoxBox(in ColliderShape a, in ColliderShape b, float skin, out Vector2 normal, out float depth)
    {
        var d = b.center - a.center;
        depth = float.MaxValue;
        normal = Vector2.UnitY;
        // Separating axes: the two axes of each box.
        for (int i = 0; i < 4; i++)
        {
            var axis = i switch { 0 => a.axisX, 1 => a.axisY, 2 => b.axisX, _ => b.axisY };
            // Half the length of each box's shadow on the axis. A box with half sizes (1, 1)
            // turned by 45 degrees reaches 0.707 + 0.707 = 1.414.
            float ra = a.half.X * MathF.Abs(Vector2.Dot(a.axisX, axis)) + a.half.Y * MathF.Abs(Vector2.Dot(a.axisY, axis));
            float rb = b.half.X * MathF.Abs(Vector2.Dot(b.axisX, axis)) + b.half.Y * MathF.Abs(Vector2.Dot(b.axisY, axis));
            float dist = Vector2.Dot(d, axis);
            float overlap = ra + rb - MathF.Abs(dist);
            // One axis with a gap proves the boxes apart, so depth and normal describe this axis
            // even if a later one would show a wider gap.
            if (overlap <= -skin)
            {
                depth = overlap;
                normal = dist >= 0 ? axis : -axis;
                return false;
            }
            // The smallest overlap is the shortest way to push the boxes apart; on a tie the
            // earlier axis stays.
            if (overlap < depth)
            {
                depth = overlap;
                normal = dist >= 0 ? axis : -axis;
            }
        }
        return true;
    }

    /// <summary>Box <paramref name="box"/> against circle <paramref name="circle"/>; the normal points from the box to the circle.</summary>
    private static bool BoxCircle(in ColliderShape box, in ColliderShape circle, float skin, out Vector2 normal, out float depth)
    {
        var rel = circle.center - box.center;
        float lx = Vector2.Dot(rel, box.axisX), ly = Vector2.Dot(rel, box.axisY);
        // Clamping yields the box point closest to the circle's centre. If nothing was clamped,
        // the centre is inside the box or on its edge.
        float cx = Math.Clamp(lx, -box.half.X, box.half.X), cy = Math.Clamp(ly, -box.half.Y, box.half.Y);
        if (cx != lx || cy != ly)
        {
            float dx = lx - cx, dy = ly - cy;
            float dist = MathF.Sqrt(dx * dx + dy * dy);
            depth = circle.radius - dist;
            normal = (box.axisX * dx + box.axisY * dy) / dist;
            return depth > -skin;
        }
        // Centre inside the box: leave through the nearest face.
        float px = box.half.X - MathF.Abs(lx), py = box.half.Y - MathF.Abs(ly);
        // With half sizes (2, 1), a centre at (1.5, 0.2) and radius 0.5, px is 0.5 and py 0.8, so
        // the X face wins with depth 1.
        if (px < py)
        {
            depth = px + circle.radius;
            normal = lx >= 0 ? box.axisX : -box.axisX;
        }
        else
        {
            depth = py + circle.radius;
            normal = ly >= 0 ? box.axisY : -box.axisY;
        }
        return true;
    }

    public static bool Contains(in ColliderShape s, Vector2 p)
    {
        var rel = p - s.center;
        if (s.isCircle) return rel.LengthSquared() <= s.radius * s.radius;
        return MathF.Abs(Vector2.Dot(rel, s.axisX)) <= s.half.X && MathF.Abs(Vector2.Dot(rel, s.axisY)) <= s.half.Y;
    }

    /// <summary>A ray from <paramref name="origin"/> along the unit <paramref name="dir"/>; a ray starting inside hits at distance 0.</summary>
    public static bool Raycast(in ColliderShape s, Vector2 origin, Vector2 dir, float maxDistance, out float distance, out Vector2 normal)
    {
        distance = 0;
        normal = -dir;
        if (Contains(s, origin)) return true;
        if (s.isCircle)
        {
            var m = origin - s.center;
            float b = Vector2.Dot(m, dir);
            float c = m.LengthSquared() - s.radius * s.radius;
            if (c > 0 && b > 0) return false;
            float disc = b * b - c;
            if (disc < 0) return false;
            // The smaller root is the entry point, which holds only for a unit dir. From the
            // origin along +X to a circle of radius 1 at (5, 0): b = -5, c = 24, t = 4.
            float t = -b - MathF.Sqrt(disc);
            if (t < 0 || t > maxDistance) return false;
            distance = t;
            normal = Vector2.Normalize(origin + dir * t - s.center);
            return true;
        }
        // Slabs in the box's own frame.
        var rel = origin - s.center;
        float ox = Vector2.Dot(rel, s.axisX), oy = Vector2.Dot(rel, s.axisY);
        float dx = Vector2.Dot(dir, s.axisX), dy = Vector2.Dot(dir, s.axisY);
        float tMin = 0, tMax = maxDistance;
        Vector2 enterNormal = -dir;
        if (!Slab(ox, dx, s.half.X, s.axisX, ref tMin, ref tMax, ref enterNormal)) return false;
        if (!Slab(oy, dy, s.half.Y, s.axisY, ref tMin, ref tMax, ref enterNormal)) return false;
        distance = tMin;
        normal = enterNormal;
        return true;
    }

    private static bool Slab(float o, float d, float half, Vector2 axis, ref float tMin, ref float tMax, ref Vector2 enterNormal)
    {
        // A ray parallel to the faces never crosses them, so it passes only if it already runs
        // between them.
        if (MathF.Abs(d) < 1e-9f) return o >= -half && o <= half;
        float t1 = (-half - o) / d, t2 = (half - o) / d;
        var n = -axis;
        // A ray going against the axis meets the far face first, so the times swap and the entry
        // normal becomes +axis.
        if (t1 > t2) { (t1, t2) = (t2, t1); n = axis; }
        if (t1 > tMin) { tMin = t1; enterNormal = n; }
        if (t2 < tMax) tMax = t2;
        return tMin <= tMax;
    }

    /// <summary>A representative point of contact between two touching shapes.</summary>
    public static Vector2 ContactPoint(in ColliderShape a, in ColliderShape b, Vector2 normalAB)
    {
        if (b.isCircle) return b.center - normalAB * b.radius;
        if (a.isCircle) return a.center + normalAB * a.radius;
        // For two boxes, the middle of the overlap of their bounds. If a gap within the skin
        // separates them, the same average lands in the gap.
        var ba = a.bounds; var bb = b.bounds;
        float x0 = MathF.Max(ba.xMin, bb.xMin), x1 = MathF.Min(ba.xMax, bb.xMax);
        float y0 = MathF.Max(ba.yMin, bb.yMin), y1 = MathF.Min(ba.yMax, bb.yMax);
        return new Vector2((x0 + x1) / 2f, (y0 + y1) / 2f);
    }
}
