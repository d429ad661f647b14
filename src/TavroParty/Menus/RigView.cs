using System.Numerics;
using TavroParty.Costumes;
using TavroParty.Engine;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Rendering;
using TavroParty.Engine.UI;

namespace TavroParty.Menus;

/// <summary>
/// Shows a live character rig inside a menu: the rig keeps animating and being dressed as usual, but its
/// pieces are drawn here, in the canvas's order, fitted into this element's rectangle, instead of by the
/// world camera (which the menu's panels would cover). The rig's own renderers are switched off for that.
/// </summary>
public sealed class RigView : Graphic
{
    /// <summary>The rig's root (its costume controller's object).</summary>
    public CostumeController? rig;
    /// <summary>The part of the rig's space shown, in its world units (y up); the whole body by default.</summary>
    public RectF window = RigSnapshot.BodyWindow;

    [NonCopied] private readonly List<CostumeSpriteRenderer> pieces = new();
    [NonCopied] private DrawEntry[] order = Array.Empty<DrawEntry>();
    [NonCopied] private CostumeController? piecesOf;

    private struct DrawEntry
    {
        public int sortingOrder;
        public float depth;
        public int index;
    }

    public RigView() => raycastTarget = false;

    /// <summary>Takes over the drawing of a rig: its renderers stop drawing in the world.</summary>
    public void Show(CostumeController controller)
    {
        rig = controller;
        piecesOf = null;
        Collect();
    }

    private void Collect()
    {
        pieces.Clear();
        piecesOf = rig;
        if (rig == null) return;
        pieces.AddRange(rig.gameObject.GetComponentsInChildren<CostumeSpriteRenderer>(includeInactive: true));
        for (int i = 0; i < pieces.Count; i++) pieces[i].enabled = false;
        order = new DrawEntry[pieces.Count];
        for (int i = 0; i < order.Length; i++) order[i].index = i;
    }

    protected override void OnDraw(DrawContext ctx, in Matrix3x2 localToWindow, RectF rect, Color color)
    {
        var r = rig;
        if (r == null || r.IsDestroyed || !r.gameObject.activeInHierarchy) return;
        if (piecesOf != r) Collect();
        if (window.Width <= 0 || window.Height <= 0 || rect.Width <= 0 || rect.Height <= 0) return;
        if (!Matrix3x2.Invert(r.transform.LocalToWorld(), out var rigInverse)) return;

        // The window, centred in the rectangle at the largest scale that fits.
        float s = MathF.Min(rect.Width / window.Width, rect.Height / window.Height);
        var fit = Matrix3x2.CreateTranslation(-window.center.X, -window.center.Y)
                  * Matrix3x2.CreateScale(s)
                  * Matrix3x2.CreateTranslation(rect.center.X, rect.center.Y);
        var rigToWindow = rigInverse * fit * localToWindow;

        // Depths are refreshed in last frame's order, which then needs hardly any moves.
        for (int k = 0; k < order.Length; k++)
        {
            var p = pieces[order[k].index];
            order[k].sortingOrder = p.sortingOrder;
            order[k].depth = p.transform.position.Z;
        }
        // Insertion sort: the order hardly changes between frames, and it allocates nothing.
        for (int i = 1; i < order.Length; i++)
        {
            var e = order[i];
            int j = i - 1;
            while (j >= 0 && CompareEntries(order[j], e) > 0) { order[j + 1] = order[j]; j--; }
            order[j + 1] = e;
        }
        for (int k = 0; k < order.Length; k++)
        {
            var piece = pieces[order[k].index];
            var sprite = piece.sprite;
            var texture = piece.texture;
            if (sprite == null || texture == null || piece.color.A <= 0f || !piece.gameObject.activeInHierarchy) continue;
            var sr = sprite.rect;
            var uv = new RectF(sr.X / texture.Width, sr.Y / texture.Height, sr.Width / texture.Width, sr.Height / texture.Height);
            var tint = piece.material == null ? piece.color : piece.color * piece.material.Multiplier;
            ctx.Quad(texture, piece.transform.LocalToWorld() * rigToWindow, piece.localBounds, uv, tint * color, this);
        }
    }

    // Far (larger z) first, as the world camera orders them; the sorting order comes before depth.
    private static int CompareEntries(DrawEntry a, DrawEntry b)
    {
        int c = a.sortingOrder.CompareTo(b.sortingOrder);
        if (c != 0) return c;
        c = b.depth.CompareTo(a.depth);
        return c != 0 ? c : a.index.CompareTo(b.index);
    }
}
