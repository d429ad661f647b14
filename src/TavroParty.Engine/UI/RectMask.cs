using System.Numerics;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Rendering;

namespace TavroParty.Engine.UI;

/// <summary>
/// Clips its element's children to its rectangle, for drawing and for taps: a scroll view's content outside
/// its viewport is neither seen nor touched. Nested masks clip to the overlap of both.
/// </summary>
public sealed class RectMask : Component, ICanvasChildrenScope
{
    // Drawing runs on the main thread of one world at a time; the stack spans one canvas walk.
    [ThreadStatic] private static RectF[]? clipStack;
    [ThreadStatic] private static int clipDepth;

    /// <summary>The clip of the innermost mask being drawn, in window pixels; false when none is active.</summary>
    public static bool TryGetCurrentClip(out RectF clip)
    {
        if (clipDepth > 0 && clipStack != null) { clip = clipStack[clipDepth - 1]; return true; }
        clip = default;
        return false;
    }

    /// <summary>Forgets any clip left open (a frame whose drawing failed half-way), before a frame is drawn.</summary>
    internal static void ResetClipStack() => clipDepth = 0;

    /// <summary>Whether the local box mapped to the window lies wholly outside the active clip.</summary>
    internal static bool IsOutsideClip(in Matrix3x2 localToWindow, RectF local)
    {
        if (!TryGetCurrentClip(out var clip)) return false;
        var b = WindowBounds(localToWindow, local);
        return !(b.X <= clip.xMax && clip.X <= b.xMax && b.Y <= clip.yMax && clip.Y <= b.yMax);
    }

    internal static RectF WindowBounds(in Matrix3x2 m, RectF r)
    {
        var a = Vector2.Transform(new Vector2(r.xMin, r.yMin), m);
        var b = Vector2.Transform(new Vector2(r.xMax, r.yMin), m);
        var c = Vector2.Transform(new Vector2(r.xMax, r.yMax), m);
        var d = Vector2.Transform(new Vector2(r.xMin, r.yMax), m);
        float xMin = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        float xMax = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float yMin = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        float yMax = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return RectF.MinMax(xMin, yMin, xMax, yMax);
    }

    /// <summary>Whether a canvas point lies inside the mask (children outside it take no taps).</summary>
    public bool ContainsCanvasPoint(Vector2 canvasPoint) => transform is RectTransform rt && rt.ContainsCanvasPoint(canvasPoint);

    public void BeginChildren(DrawContext ctx)
    {
        var r = transform is RectTransform rt ? rt.rect : default;
        var window = WindowBounds(transform.LocalToWorld() * ctx.CanvasToWindow, r);
        if (TryGetCurrentClip(out var outer))
        {
            float xMin = MathF.Max(window.xMin, outer.xMin), yMin = MathF.Max(window.yMin, outer.yMin);
            float xMax = MathF.Min(window.xMax, outer.xMax), yMax = MathF.Min(window.yMax, outer.yMax);
            window = RectF.MinMax(xMin, yMin, MathF.Max(xMin, xMax), MathF.Max(yMin, yMax));
        }
        clipStack ??= new RectF[8];
        if (clipDepth == clipStack.Length) Array.Resize(ref clipStack, clipDepth * 2);
        clipStack[clipDepth++] = window;
        ctx.List.PushClip(window);
    }

    public void EndChildren(DrawContext ctx)
    {
        if (clipDepth > 0) clipDepth--;
        ctx.List.PopClip();
    }
}
