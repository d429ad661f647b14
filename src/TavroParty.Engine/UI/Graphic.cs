using System.Numerics;
using TavroParty.Engine.Diagnostics;
using TavroParty.Engine.Input;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Rendering;

namespace TavroParty.Engine.UI;

/// <summary>
/// Something a canvas draws inside its element's rectangle: a panel, a picture, a text. A graphic with
/// <see cref="raycastTarget"/> set is what a tap lands on; the tap then goes to the nearest handler above it.
/// Buttons and toggles show their state through <see cref="stateTint"/> and <see cref="stateGrey"/>,
/// leaving <see cref="color"/> to the game.
/// </summary>
public abstract class Graphic : Renderer
{
    public Color color = Color.White;
    public bool raycastTarget = true;

    /// <summary>Multiplied into the colour by the widget that owns this graphic (a pressed button darkens).</summary>
    [NonCopied] public Color stateTint = Color.White;

    /// <summary>0 = own colours, 1 = fully grey (a disabled button).</summary>
    [NonCopied] public float stateGrey;

    public sealed override bool drawsOnCanvas => true;

    /// <summary>The element's rectangle in its local space (origin at the pivot, y up).</summary>
    public RectF rect => transform is RectTransform rt ? rt.rect : default;

    /// <summary>The colour drawn this frame: <see cref="color"/> with the widget state applied.</summary>
    public Color drawColor
    {
        get
        {
            var c = color;
            if (stateGrey > 0f)
            {
                float l = c.R * 0.3f + c.G * 0.59f + c.B * 0.11f;
                var grey = new Color(l * 0.85f + 0.1f, l * 0.85f + 0.1f, l * 0.85f + 0.1f, c.A);
                c = Color.Lerp(c, grey, stateGrey);
            }
            return c * stateTint;
        }
    }

    protected override void Awake()
    {
        if (transform is not RectTransform)
            Log.Error($"{GetType().Name} on '{transform.GetPath()}' needs a user-interface object (new GameObject(name, isUI: true)); it will not draw.");
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UIRuntime.Ensure();
    }

    /// <summary>Whether a canvas point lands on this graphic.</summary>
    public virtual bool Raycast(Vector2 canvasPoint) => transform is RectTransform rt && rt.ContainsCanvasPoint(canvasPoint);

    public sealed override void Draw(DrawContext ctx)
    {
        if (transform is not RectTransform rt) return;
        var c = drawColor;
        if (c.A * ctx.Alpha <= 0.002f) return;
        var m = rt.LocalToWorld() * ctx.CanvasToWindow;
        var r = rt.rect;
        if (RectMask.IsOutsideClip(m, CullBounds(r))) return;
        OnDraw(ctx, m, r, c);
    }

    /// <summary>The local box this graphic may draw in, for skipping it when a mask hides it completely.</summary>
    protected virtual RectF CullBounds(RectF rect) => rect;

    /// <summary>Adds this graphic's triangles; <paramref name="localToWindow"/> maps its local space (y up) to window pixels.</summary>
    protected abstract void OnDraw(DrawContext ctx, in Matrix3x2 localToWindow, RectF rect, Color color);

    /// <summary>A colour with the context's fade applied, for graphics that add their own triangles.</summary>
    protected static Color Faded(DrawContext ctx, Color c) => ctx.Alpha >= 1f ? c : c.WithAlpha(c.A * ctx.Alpha);
}
