/*
 * Reads geometry back from a world's draw list so that tests can check what an element really
 * drew. Commands are matched to an element by reference through their source, and each command
 * names a range in one shared vertex list. The drawing helpers see the latest frame, so callers
 * step the host first. CanvasCentre is the exception: it reads the layout and answers in canvas
 * units, not pixels.
 */
using System.Numerics;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Rendering;

namespace TavroParty.Engine.Tests;

/// <summary>Reading back what the user interface drew, in window pixels.</summary>
internal static class UITestKit
{
    /// <summary>
    /// Half the absolute cross product of two edges, so the winding order does not matter. For
    /// (0,0), (4,0) and (0,3) it gives 6.
    /// </summary>
    public static float TriangleArea(Vector2 a, Vector2 b, Vector2 c) => MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2f;

    /// <summary>Total area of the triangles a source drew this frame.</summary>
    public static float DrawnArea(World world, object source)
    {
        float area = 0;
        var list = world.DrawList;
        var verts = list.Vertices;
        foreach (var c in list.Commands)
        {
            if (c.kind != DrawCommandKind.Triangles || c.source != source) continue;
            // The i + 2 bound skips an incomplete triangle at the end. Overlapping triangles are
            // counted in full each time.
            for (int i = c.vertexStart; i + 2 < c.vertexStart + c.vertexCount; i += 3)
                area += TriangleArea(verts[i].position, verts[i + 1].position, verts[i + 2].position);
        }
        return area;
    }

    /// <summary>
    /// Copies the vertices in draw order, three per triangle, so shared corners repeat. The list is
    /// empty when the source drew nothing.
    /// </summary>
    public static List<Vertex> DrawnVertices(World world, object source)
    {
        var result = new List<Vertex>();
        var list = world.DrawList;
        var verts = list.Vertices;
        foreach (var c in list.Commands)
        {
            if (c.kind != DrawCommandKind.Triangles || c.source != source) continue;
            for (int i = c.vertexStart; i < c.vertexStart + c.vertexCount; i++) result.Add(verts[i]);
        }
        return result;
    }

    /// <summary>The window-pixel box around everything a source drew.</summary>
    public static RectF DrawnBounds(World world, object source)
    {
        var v = DrawnVertices(world, source);
        // Without this, an element that drew nothing would return the extreme starting values as
        // its box.
        if (v.Count == 0) return default;
        float xMin = float.MaxValue, yMin = float.MaxValue, xMax = float.MinValue, yMax = float.MinValue;
        foreach (var x in v)
        {
            xMin = MathF.Min(xMin, x.position.X); xMax = MathF.Max(xMax, x.position.X);
            yMin = MathF.Min(yMin, x.position.Y); yMax = MathF.Max(yMax, x.position.Y);
        }
        return RectF.MinMax(xMin, yMin, xMax, yMax);
    }

    /// <summary>The centre of an element in canvas space.</summary>
    public static Vector2 CanvasCentre(Component c)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        c.rectTransform.GetCanvasCorners(corners);
        // Opposite corners average to the centre, even if the element is rotated.
        return (corners[0] + corners[2]) / 2f;
    }
}
