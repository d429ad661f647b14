using System.Numerics;

namespace TavroParty.Engine.Rendering;

/// <summary>Geometry helpers for shapes: polygon area, triangulation of simple polygons, inset outlines.</summary>
public static class ShapeTessellator
{
    /// <summary>Positive for a counter-clockwise polygon (y up).</summary>
    public static float SignedArea(ReadOnlySpan<Vector2> p)
    {
        float a = 0f;
        for (int i = 0, j = p.Length - 1; i < p.Length; j = i++) a += p[j].X * p[i].Y - p[i].X * p[j].Y;
        return a / 2f;
    }

    /// <summary>
    /// Cuts a simple counter-clockwise polygon into triangles by clipping ears; writes index triples into
    /// <paramref name="indices"/> (at least 3·(n−2) long) and returns the number of triangles.
    /// A self-crossing outline yields as many triangles as could be cut.
    /// </summary>
    public static int Triangulate(ReadOnlySpan<Vector2> p, Span<int> indices)
    {
        int n = p.Length;
        if (n < 3) return 0;
        Span<int> remaining = n <= 256 ? stackalloc int[n] : new int[n];
        for (int i = 0; i < n; i++) remaining[i] = i;
        int count = n, tris = 0, misses = 0, at = 0;
        while (count > 3)
        {
            int ia = remaining[(at + count - 1) % count], ib = remaining[at], ic = remaining[(at + 1) % count];
            if (IsEar(p, remaining[..count], ia, ib, ic))
            {
                indices[tris * 3] = ia;
                indices[tris * 3 + 1] = ib;
                indices[tris * 3 + 2] = ic;
                tris++;
                for (int k = at; k < count - 1; k++) remaining[k] = remaining[k + 1];
                count--;
                misses = 0;
                if (at >= count) at = 0;
            }
            else
            {
                at = (at + 1) % count;
                // A whole lap without an ear: the outline crosses itself; keep what was cut.
                if (++misses > count) return tris;
            }
        }
        if (count == 3)
        {
            indices[tris * 3] = remaining[0];
            indices[tris * 3 + 1] = remaining[1];
            indices[tris * 3 + 2] = remaining[2];
            tris++;
        }
        return tris;
    }

    private static bool IsEar(ReadOnlySpan<Vector2> p, ReadOnlySpan<int> remaining, int ia, int ib, int ic)
    {
        var a = p[ia]; var b = p[ib]; var c = p[ic];
        if (Cross(b - a, c - b) <= 1e-9f) return false; // reflex or flat corner
        for (int k = 0; k < remaining.Length; k++)
        {
            int i = remaining[k];
            if (i == ia || i == ib || i == ic) continue;
            if (InTriangle(p[i], a, b, c)) return false;
        }
        return true;
    }

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;

    private static bool InTriangle(Vector2 q, Vector2 a, Vector2 b, Vector2 c) =>
        Cross(b - a, q - a) >= 0f && Cross(c - b, q - b) >= 0f && Cross(a - c, q - c) >= 0f;

    /// <summary>
    /// Moves every corner of a counter-clockwise outline inwards so each edge runs <paramref name="width"/>
    /// inside the original, with mitred corners (limited at sharp spikes).
    /// </summary>
    public static void InsetPath(ReadOnlySpan<Vector2> path, Span<Vector2> result, float width)
    {
        int n = path.Length;
        for (int i = 0; i < n; i++)
        {
            var prev = path[i == 0 ? n - 1 : i - 1];
            var cur = path[i];
            var next = path[i + 1 == n ? 0 : i + 1];
            var n0 = LeftNormal(cur - prev);
            var n1 = LeftNormal(next - cur);
            var miter = n0 + n1;
            float len = miter.Length();
            if (len < 1e-6f) { result[i] = cur + n1 * width; continue; }
            miter /= len;
            float d = Vector2.Dot(miter, n1);
            float reach = width / MathF.Max(d, 0.25f);
            result[i] = cur + miter * reach;
        }
    }

    private static Vector2 LeftNormal(Vector2 d)
    {
        float l = d.Length();
        return l < 1e-9f ? Vector2.Zero : new Vector2(-d.Y / l, d.X / l);
    }
}
