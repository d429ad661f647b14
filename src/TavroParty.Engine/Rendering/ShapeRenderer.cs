/*
 * Turns a shape's settings into coloured triangles on the frame's draw list, afresh on each draw.
 * Draw combines the object's matrix with the camera's or the canvas's, BuildPath writes the
 * outline into a shared buffer in local units, and Fan, FillPolygon or Band map those points to
 * window pixels and emit vertices. The fill and band steps read the buffer BuildPath has just
 * filled, so they must run after it and with the count it returned. A polygon's triangle indices
 * are kept between draws and cut again only when its points change.
 */
using System.Numerics;
using TavroParty.Engine.Objects;

namespace TavroParty.Engine.Rendering;

/// <summary>
/// Flat-coloured geometry for effects and simple art: rectangles, rounded rectangles, ellipses, rings and
/// polygons, with an optional outline drawn inside the edge. On a world object the shape is
/// <see cref="size"/> world units around <see cref="pivot"/>; on a user-interface object it fills the
/// element's rectangle (canvas units) and draws in canvas order. Polygon points are in the same local units.
/// </summary>
public class ShapeRenderer : Renderer
{
    public ShapeKind shape = ShapeKind.Rectangle;
    /// <summary>
    /// Ignored when the object has a RectTransform, whose rectangle is used instead, and by
    /// polygons, which take their extent from the points.
    /// </summary>
    public Vector2 size = Vector2.One;
    public Vector2 pivot = new(0.5f, 0.5f);
    public Color color = Color.White;
    public bool fill = true;
    /// <summary>Corner radius of a rounded rectangle, in local units.</summary>
    public float cornerRadius = 0.1f;
    /// <summary>Band width of a ring, in local units.</summary>
    public float thickness = 0.1f;
    /// <summary>
    /// Needs at least three points, in either winding; with fewer, or null, a polygon draws
    /// nothing.
    /// </summary>
    public Vector2[]? points;
    /// <summary>Width of the outline in local units; 0 draws none.</summary>
    public float outlineWidth;
    public Color outlineColor = Color.Black;
    /// <summary>Segments of a full circle; 0 picks enough for the size on screen.</summary>
    public int segments;

    /// <summary>
    /// Scratch outline, rebuilt on each draw that needs one. Only the first n entries belong to the
    /// current shape; the rest are left over from earlier ones.
    /// </summary>
    [NonCopied] private Vector2[] path = new Vector2[64];
    /// <summary>
    /// Inner edge of a band; entry i pairs with entry i of the outline, so both arrays must keep
    /// the same length.
    /// </summary>
    [NonCopied] private Vector2[] inner = new Vector2[64];
    /// <summary>
    /// Index triples into the path buffer, not into points, because the path may hold the points
    /// reversed. The array can be longer than needed, so triangleCount says how much is valid.
    /// </summary>
    [NonCopied] private int[] triangles = Array.Empty<int>();
    [NonCopied] private int triangleCount;
    [NonCopied] private Vector2[]? triangulatedPoints;
    [NonCopied] private int triangulatedLength;
    [NonCopied] private float triangulatedChecksum;

    /// <summary>
    /// The base class reads this on enabling to decide whether to register with the world's draw
    /// list; canvas graphics are reached through their canvas's tree instead.
    /// </summary>
    public override bool drawsOnCanvas => gameObject.transform is RectTransform;

    /// <summary>The shape's rectangle in local units.</summary>
    public RectF localRect =>
        gameObject.transform is RectTransform rt ? rt.rect : new RectF(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);

    public override void Draw(DrawContext ctx)
    {
        bool drawFill = fill && color.A > 0f;
        bool drawOutline = outlineWidth > 0f && outlineColor.A > 0f;
        if (!drawFill && !drawOutline) return;
        // Row-vector order: the local matrix applies first, then the one leading to window pixels.
        var m = transform.LocalToWorld() * (drawsOnCanvas ? ctx.CanvasToWindow : ctx.WorldToWindow);
        var rect = localRect;
        var fillColor = ctx.Alpha >= 1f ? color : color.WithAlpha(color.A * ctx.Alpha);
        var lineColor = ctx.Alpha >= 1f ? outlineColor : outlineColor.WithAlpha(outlineColor.A * ctx.Alpha);

        if (shape == ShapeKind.Rectangle && drawFill)
        {
            ctx.List.AddQuad(null, Map(rect.xMin, rect.yMax, m), Map(rect.xMax, rect.yMax, m), Map(rect.xMax, rect.yMin, m),
                Map(rect.xMin, rect.yMin, m), DrawContext.FullUv, fillColor, this);
            // The quad has already filled the rectangle, and a second fill would darken a
            // translucent colour. The method goes on because an outline still needs the path.
            drawFill = false;
        }

        // The scale is the square root of the matrix's area factor, so a stretch of 4 by 9 counts
        // as 6.
        int n = BuildPath(rect, PixelScale(m));
        if (n < 3) return;
        if (shape == ShapeKind.Ring)
        {
            // Thickness is capped at half the shorter side, where the hole closes: a 2 by 1 ring
            // with thickness 0.8 uses 0.5.
            if (drawFill) Band(ctx, m, n, MathF.Min(thickness, MathF.Min(rect.Width, rect.Height) / 2f), fillColor, ellipseBand: true, rect);
            // A ring's outline follows its outer edge only, and is added after the band so that it
            // lies over it.
            if (drawOutline) Band(ctx, m, n, outlineWidth, lineColor, ellipseBand: false, rect);
            return;
        }
        if (drawFill)
        {
            if (shape == ShapeKind.Polygon) FillPolygon(ctx, m, n, fillColor);
            else Fan(ctx, m, n, rect.center, fillColor);
        }
        if (drawOutline) Band(ctx, m, n, outlineWidth, lineColor, ellipseBand: false, rect);
    }

    private static Vector2 Map(float x, float y, in Matrix3x2 m) => Vector2.Transform(new Vector2(x, y), m);

    /// <summary>Window pixels per local unit, for choosing how finely to cut curves.</summary>
    private static float PixelScale(in Matrix3x2 m) => MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21));

    private int Segments(float radiusPixels)
    {
        // An explicit count is raised to 3 at least, but has no upper limit.
        if (segments > 0) return Math.Max(3, segments);
        // Grows with the square root of the radius: 100 pixels give 40 segments, 9 or fewer give
        // the minimum of 12, and 1024 or more give 128.
        return Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(MathF.Max(radiusPixels, 1f)) * 4f), 12, 128);
    }

    private void EnsurePath(int n)
    {
        // Growing discards the old contents, so call this before writing any point. At least
        // doubling keeps reallocations rare: 65 points take the arrays from 64 to 128.
        if (path.Length >= n) return;
        int size = Math.Max(n, path.Length * 2);
        path = new Vector2[size];
        inner = new Vector2[size];
    }

    /// <summary>Fills <see cref="path"/> with the outline, counter-clockwise in local space (y up).</summary>
    private int BuildPath(RectF r, float pixelScale)
    {
        switch (shape)
        {
            case ShapeKind.Rectangle:
                EnsurePath(4);
                path[0] = new Vector2(r.xMin, r.yMin);
                path[1] = new Vector2(r.xMax, r.yMin);
                path[2] = new Vector2(r.xMax, r.yMax);
                path[3] = new Vector2(r.xMin, r.yMax);
                return 4;
            case ShapeKind.RoundedRectangle:
                {
                    float radius = Math.Clamp(cornerRadius, 0f, MathF.Min(r.Width, r.Height) / 2f);
                    // A quarter of the full circle's segments goes to each corner. A 100 pixel
                    // radius gives 10 steps, so 11 points per corner and 44 in all.
                    int perCorner = Math.Max(2, Segments(radius * pixelScale) / 4);
                    EnsurePath(4 * (perCorner + 1));
                    int k = 0;
                    k = Corner(k, r.xMax - radius, r.yMin + radius, radius, -90f, perCorner);
                    k = Corner(k, r.xMax - radius, r.yMax - radius, radius, 0f, perCorner);
                    k = Corner(k, r.xMin + radius, r.yMax - radius, radius, 90f, perCorner);
                    k = Corner(k, r.xMin + radius, r.yMin + radius, radius, 180f, perCorner);
                    return k;
                }
            case ShapeKind.Ellipse:
            case ShapeKind.Ring:
                {
                    float rx = r.Width / 2f, ry = r.Height / 2f;
                    int n = Segments(MathF.Max(rx, ry) * pixelScale);
                    EnsurePath(n);
                    var c = r.center;
                    for (int i = 0; i < n; i++)
                    {
                        // The last point stops one step short of the first; Fan and Band close the
                        // loop themselves.
                        float a = i * MathF.Tau / n;
                        path[i] = new Vector2(c.X + MathF.Cos(a) * rx, c.Y + MathF.Sin(a) * ry);
                    }
                    return n;
                }
            case ShapeKind.Polygon:
                {
                    var pts = points;
                    if (pts == null || pts.Length < 3) return 0;
                    EnsurePath(pts.Length);
                    // Keep the path counter-clockwise so "inside" is on the left of every edge.
                    bool reverse = ShapeTessellator.SignedArea(pts) < 0f;
                    for (int i = 0; i < pts.Length; i++) path[i] = pts[reverse ? pts.Length - 1 - i : i];
                    return pts.Length;
                }
            default:
                return 0;
        }
    }

    private int Corner(int k, float cx, float cy, float radius, float startDegrees, int steps)
    {
        // Both ends of the quarter turn are included, giving steps + 1 points; the straight sides
        // are the gaps between one corner's last point and the next one's first.
        for (int i = 0; i <= steps; i++)
        {
            float a = (startDegrees + 90f * i / steps) * (MathF.PI / 180f);
            path[k++] = new Vector2(cx + MathF.Cos(a) * radius, cy + MathF.Sin(a) * radius);
        }
        return k;
    }

    /// <summary>
    /// Joins every edge to one centre point, which suits convex outlines around that centre;
    /// polygons may be concave and go through FillPolygon.
    /// </summary>
    private void Fan(DrawContext ctx, in Matrix3x2 m, int n, Vector2 centre, Color c)
    {
        var v = ctx.List.AddTriangles(null, n * 3, this);
        var mc = Vector2.Transform(centre, m);
        // Starting from the last point makes the first triangle the one that closes the loop.
        var prev = Vector2.Transform(path[n - 1], m);
        for (int i = 0; i < n; i++)
        {
            var cur = Vector2.Transform(path[i], m);
            v[i * 3] = new Vertex(mc, Vector2.Zero, c);
            v[i * 3 + 1] = new Vertex(prev, Vector2.Zero, c);
            v[i * 3 + 2] = new Vertex(cur, Vector2.Zero, c);
            prev = cur;
        }
    }

    private void FillPolygon(DrawContext ctx, in Matrix3x2 m, int n, Color c)
    {
        var pts = points!;
        // Weighting coordinates by position lets edits made inside the same array show up as a
        // changed sum. Indices depend only on local points, so moving or recolouring the object
        // reuses them.
        float checksum = 0f;
        for (int i = 0; i < pts.Length; i++) checksum += pts[i].X * (i + 1) + pts[i].Y * (i + 7);
        if (!ReferenceEquals(pts, triangulatedPoints) || pts.Length != triangulatedLength || checksum != triangulatedChecksum)
        {
            // A simple polygon of n corners cuts into n - 2 triangles: five corners need 9
            // indices.
            if (triangles.Length < (n - 2) * 3) triangles = new int[(n - 2) * 3];
            triangleCount = ShapeTessellator.Triangulate(path.AsSpan(0, n), triangles);
            triangulatedPoints = pts;
            triangulatedLength = pts.Length;
            triangulatedChecksum = checksum;
        }
        if (triangleCount == 0) return;
        var v = ctx.List.AddTriangles(null, triangleCount * 3, this);
        for (int i = 0; i < triangleCount * 3; i++)
            v[i] = new Vertex(Vector2.Transform(path[triangles[i]], m), Vector2.Zero, c);
    }

    /// <summary>A band along the path, <paramref name="width"/> wide on its inner side.</summary>
    private void Band(DrawContext ctx, in Matrix3x2 m, int n, float width, Color c, bool ellipseBand, RectF r)
    {
        if (width <= 0f) return;
        if (ellipseBand)
        {
            // A ring's inner edge is the smaller ellipse, so the band keeps an even look on circles.
            float rx = MathF.Max(0f, r.Width / 2f - width), ry = MathF.Max(0f, r.Height / 2f - width);
            var centre = r.center;
            for (int i = 0; i < n; i++)
            {
                // Same angles as the outer ellipse in BuildPath, so inner and outer points line
                // up.
                float a = i * MathF.Tau / n;
                inner[i] = new Vector2(centre.X + MathF.Cos(a) * rx, centre.Y + MathF.Sin(a) * ry);
            }
        }
        else ShapeTessellator.InsetPath(path.AsSpan(0, n), inner.AsSpan(0, n), width);

        var v = ctx.List.AddTriangles(null, n * 6, this);
        for (int i = 0; i < n; i++)
        {
            // The last edge wraps back to point 0; each edge becomes two triangles, hence six
            // vertices.
            int j = i + 1 == n ? 0 : i + 1;
            var o0 = Vector2.Transform(path[i], m);
            var o1 = Vector2.Transform(path[j], m);
            var i0 = Vector2.Transform(inner[i], m);
            var i1 = Vector2.Transform(inner[j], m);
            int k = i * 6;
            v[k] = new Vertex(o0, Vector2.Zero, c);
            v[k + 1] = new Vertex(o1, Vector2.Zero, c);
            v[k + 2] = new Vertex(i1, Vector2.Zero, c);
            v[k + 3] = new Vertex(o0, Vector2.Zero, c);
            v[k + 4] = new Vertex(i1, Vector2.Zero, c);
            v[k + 5] = new Vertex(i0, Vector2.Zero, c);
        }
    }
}
