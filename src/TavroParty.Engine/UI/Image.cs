using System.Numerics;
using TavroParty.Engine.Rendering;

namespace TavroParty.Engine.UI;

/// <summary>
/// A picture or a flat panel (no sprite) in its rectangle, tinted by its colour. Sliced images keep their
/// nine-slice border while the middle stretches; filled images show a part of themselves (a progress bar,
/// a countdown clock drawn as a fan of triangles).
/// </summary>
public sealed class Image : Graphic
{
    public UISprite? sprite;
    public ImageType type = ImageType.Simple;
    /// <summary>Keeps the picture's proportions (letter-boxed inside the rectangle) for simple and filled images.</summary>
    public bool preserveAspect;
    public FillMethod fillMethod = FillMethod.Horizontal;
    public FillOrigin fillOrigin = FillOrigin.Left;
    private float fillValue = 1f;
    /// <summary>Radial fills only: sweep clockwise from the origin.</summary>
    public bool fillClockwise = true;

    /// <summary>How much of a filled image shows, 0..1.</summary>
    public float fillAmount { get => fillValue; set => fillValue = Mathf.Clamp01(value); }

    /// <summary>Shows a whole texture (a new sprite over all of it); null shows a flat panel.</summary>
    public Texture? texture
    {
        get => sprite?.texture;
        set => sprite = value == null ? null : UISprite.Whole(value);
    }

    protected override void OnDraw(DrawContext ctx, in Matrix3x2 m, RectF rect, Color color)
    {
        var tex = sprite?.texture;
        var uv = sprite?.uvRect ?? DrawContext.FullUv;
        switch (type)
        {
            case ImageType.Sliced when sprite != null && !sprite.border.IsZero:
                DrawSliced(ctx, m, rect, color, sprite);
                break;
            case ImageType.Filled:
                DrawFilled(ctx, m, Fitted(rect), uv, tex, color);
                break;
            default:
                ctx.Quad(tex, m, type == ImageType.Simple ? Fitted(rect) : rect, uv, color, this);
                break;
        }
    }

    private RectF Fitted(RectF rect)
    {
        if (!preserveAspect || sprite == null || rect.Width <= 0 || rect.Height <= 0) return rect;
        float aspect = sprite.aspect;
        if (rect.Width / rect.Height > aspect)
        {
            float w = rect.Height * aspect;
            return new RectF(rect.X + (rect.Width - w) / 2f, rect.Y, w, rect.Height);
        }
        float h = rect.Width / aspect;
        return new RectF(rect.X, rect.Y + (rect.Height - h) / 2f, rect.Width, h);
    }

    private void DrawSliced(DrawContext ctx, in Matrix3x2 m, RectF r, Color color, UISprite s)
    {
        float ppu = s.pixelsPerUnit > 0 ? s.pixelsPerUnit : 1f;
        var b = s.border;
        float left = b.Left / ppu, right = b.Right / ppu, bottom = b.Bottom / ppu, top = b.Top / ppu;
        // A rectangle smaller than its borders shrinks the borders rather than turning inside out.
        if (left + right > r.Width && left + right > 0) { float k = r.Width / (left + right); left *= k; right *= k; }
        if (bottom + top > r.Height && bottom + top > 0) { float k = r.Height / (bottom + top); bottom *= k; top *= k; }

        Span<float> xs = stackalloc float[] { r.xMin, r.xMin + left, r.xMax - right, r.xMax };
        Span<float> ys = stackalloc float[] { r.yMin, r.yMin + bottom, r.yMax - top, r.yMax };
        var uv = s.uvRect;
        float tw = s.texture.Width, th = s.texture.Height;
        Span<float> us = stackalloc float[] { uv.X, uv.X + b.Left / tw, uv.X + uv.Width - b.Right / tw, uv.X + uv.Width };
        // Texture rows run downwards, so the bottom of the rectangle is the bottom of the source.
        Span<float> vs = stackalloc float[] { uv.Y + uv.Height, uv.Y + uv.Height - b.Bottom / th, uv.Y + b.Top / th, uv.Y };
        for (int row = 0; row < 3; row++)
        {
            if (ys[row + 1] - ys[row] <= 0) continue;
            for (int col = 0; col < 3; col++)
            {
                if (xs[col + 1] - xs[col] <= 0) continue;
                var local = RectF.MinMax(xs[col], ys[row], xs[col + 1], ys[row + 1]);
                var cell = RectF.MinMax(us[col], vs[row + 1], us[col + 1], vs[row]);
                ctx.Quad(s.texture, m, local, cell, color, this);
            }
        }
    }

    private void DrawFilled(DrawContext ctx, in Matrix3x2 m, RectF r, RectF uv, Texture? tex, Color color)
    {
        float f = fillValue;
        if (f <= 0f) return;
        switch (fillMethod)
        {
            case FillMethod.Horizontal:
                if (fillOrigin == FillOrigin.Right)
                    ctx.Quad(tex, m, new RectF(r.xMax - r.Width * f, r.Y, r.Width * f, r.Height), new RectF(uv.X + uv.Width * (1 - f), uv.Y, uv.Width * f, uv.Height), color, this);
                else
                    ctx.Quad(tex, m, new RectF(r.X, r.Y, r.Width * f, r.Height), new RectF(uv.X, uv.Y, uv.Width * f, uv.Height), color, this);
                break;
            case FillMethod.Vertical:
                if (fillOrigin == FillOrigin.Top)
                    ctx.Quad(tex, m, new RectF(r.X, r.yMax - r.Height * f, r.Width, r.Height * f), new RectF(uv.X, uv.Y, uv.Width, uv.Height * f), color, this);
                else
                    ctx.Quad(tex, m, new RectF(r.X, r.Y, r.Width, r.Height * f), new RectF(uv.X, uv.Y + uv.Height * (1 - f), uv.Width, uv.Height * f), color, this);
                break;
            default:
                if (f >= 1f) ctx.Quad(tex, m, r, uv, color, this);
                else DrawRadial(ctx, m, r, uv, tex, color, f);
                break;
        }
    }

    /// <summary>
    /// The part of the rectangle swept by a ray from its centre: the ray's start and end points on the edge,
    /// with the corners passed in between, joined to the centre as a fan.
    /// </summary>
    private void DrawRadial(DrawContext ctx, in Matrix3x2 m, RectF r, RectF uv, Texture? tex, Color color, float f)
    {
        float start = fillOrigin switch
        {
            FillOrigin.Right => 0f,
            FillOrigin.Top => MathF.PI / 2f,
            FillOrigin.Left => MathF.PI,
            _ => -MathF.PI / 2f,
        };
        float dir = fillClockwise ? -1f : 1f;
        float sweep = f * MathF.PI * 2f;
        var centre = r.center;
        float hw = r.Width / 2f, hh = r.Height / 2f;
        if (hw <= 0 || hh <= 0) return;

        Span<Vector2> points = stackalloc Vector2[6];
        int n = 0;
        points[n++] = EdgePoint(centre, hw, hh, start);
        // Corner angles measured along the sweep from the start, in sweep order.
        Span<float> along = stackalloc float[4];
        Span<Vector2> corners = stackalloc Vector2[4];
        int cornerCount = 0;
        for (int i = 0; i < 4; i++)
        {
            var corner = new Vector2(i == 0 || i == 3 ? hw : -hw, i < 2 ? hh : -hh);
            float a = MathF.Atan2(corner.Y, corner.X);
            float d = (a - start) * dir;
            d -= MathF.Floor(d / (MathF.PI * 2f)) * MathF.PI * 2f;
            if (d <= 0f || d >= sweep) continue;
            int at = cornerCount++;
            while (at > 0 && along[at - 1] > d) { along[at] = along[at - 1]; corners[at] = corners[at - 1]; at--; }
            along[at] = d;
            corners[at] = centre + corner;
        }
        for (int i = 0; i < cornerCount; i++) points[n++] = corners[i];
        points[n++] = EdgePoint(centre, hw, hh, start + dir * sweep);

        var faded = Faded(ctx, color);
        var v = ctx.List.AddTriangles(tex, (n - 1) * 3, this);
        var c = Vert(m, r, uv, centre, faded);
        // Every triangle turns counter-clockwise in local space, as the rest of the engine's geometry does,
        // so a clockwise sweep is not dropped by a backend that culls back faces.
        int first = fillClockwise ? 1 : 0, second = fillClockwise ? 0 : 1;
        for (int i = 0; i < n - 1; i++)
        {
            v[i * 3] = c;
            v[i * 3 + 1] = Vert(m, r, uv, points[i + first], faded);
            v[i * 3 + 2] = Vert(m, r, uv, points[i + second], faded);
        }
    }

    private static Vector2 EdgePoint(Vector2 centre, float hw, float hh, float angle)
    {
        float dx = MathF.Cos(angle), dy = MathF.Sin(angle);
        float tx = MathF.Abs(dx) > 1e-6f ? hw / MathF.Abs(dx) : float.PositiveInfinity;
        float ty = MathF.Abs(dy) > 1e-6f ? hh / MathF.Abs(dy) : float.PositiveInfinity;
        float t = MathF.Min(tx, ty);
        return centre + new Vector2(dx * t, dy * t);
    }

    private static Vertex Vert(in Matrix3x2 m, RectF r, RectF uv, Vector2 p, Color color)
    {
        float u = uv.X + (p.X - r.X) / r.Width * uv.Width;
        float v = uv.Y + (r.yMax - p.Y) / r.Height * uv.Height;
        return new Vertex(Vector2.Transform(p, m), new Vector2(u, v), color);
    }
}
