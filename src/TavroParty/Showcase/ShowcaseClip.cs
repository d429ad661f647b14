/*
 * Limits child drawing to this element's rectangle by pushing a clip in BeginChildren and popping
 * it in EndChildren; the two must stay paired.
 */
using System.Numerics;
using TavroParty.Engine;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Rendering;

namespace TavroParty.Showcase;

/// <summary>Clips its children to its element's rectangle (the list's window).</summary>
internal sealed class ShowcaseClip : Component, ICanvasChildrenScope
{
    public void BeginChildren(DrawContext ctx)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        rectTransform.GetCanvasCorners(corners);
        var screen = ctx.Screen;
        var a = screen.CanvasToWindow(corners[0]);
        // Corners 0 and 2 serve as a diagonal; the Min and Max below order them whichever way the
        // axes run.
        var b = screen.CanvasToWindow(corners[2]);
        ctx.List.PushClip(RectF.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y)));
    }

    public void EndChildren(DrawContext ctx) => ctx.List.PopClip();
}
