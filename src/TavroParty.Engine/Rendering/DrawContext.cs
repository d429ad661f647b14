using System.Numerics;

namespace TavroParty.Engine.Rendering;

/// <summary>What a renderer draws with: the frame's list and the transforms from world and canvas space to window pixels.</summary>
public sealed class DrawContext
{
    internal DrawContext(DrawList list, ScreenInfo screen) { List = list; Screen = screen; }

    public DrawList List { get; }
    public ScreenInfo Screen { get; }
    /// <summary>World units to window pixels through the current camera.</summary>
    public Matrix3x2 WorldToWindow { get; internal set; }
    public Matrix3x2 CanvasToWindow { get; internal set; }
    /// <summary>Multiplied into every colour (a canvas group's fade).</summary>
    public float Alpha { get; set; } = 1f;

    /// <summary>Draws a rectangle given in some local space, mapped to the window by <paramref name="localToWindow"/>.</summary>
    public void Quad(Texture? texture, in Matrix3x2 localToWindow, RectF localRect, RectF uv, Color color, object? source)
    {
        // Local y is up; the top edge is yMax.
        var tl = Vector2.Transform(new Vector2(localRect.xMin, localRect.yMax), localToWindow);
        var tr = Vector2.Transform(new Vector2(localRect.xMax, localRect.yMax), localToWindow);
        var br = Vector2.Transform(new Vector2(localRect.xMax, localRect.yMin), localToWindow);
        var bl = Vector2.Transform(new Vector2(localRect.xMin, localRect.yMin), localToWindow);
        List.AddQuad(texture, tl, tr, br, bl, uv, Alpha >= 1f ? color : color.WithAlpha(color.A * Alpha), source);
    }

    public static readonly RectF FullUv = new(0, 0, 1, 1);
}
