using System.Numerics;

namespace TavroParty.Engine.Objects;

/// <summary>
/// A transform for user-interface elements, laid out in the canvas's reference space (1080 × 1920, y up).
/// The element's local origin is its pivot. Its size follows its anchors in the parent's rectangle plus
/// <see cref="sizeDelta"/>; its pivot sits at the anchor reference point plus <see cref="anchoredPosition"/>.
/// </summary>
public sealed class RectTransform : Transform
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100, 100);
    /// <summary>Depth offset; UI draws in tree order, so this is rarely needed.</summary>
    public float anchoredZ;

    /// <summary>Size used for a root element without a parent rectangle (the canvas reference size).</summary>
    public static Vector2 RootSize = new(1080, 1920);

    private Vector2 ParentSize(out Vector2 parentMin)
    {
        if (parent is RectTransform prt)
        {
            var r = prt.rect;
            parentMin = new Vector2(r.X, r.Y);
            return new Vector2(r.Width, r.Height);
        }
        parentMin = Vector2.Zero;
        return RootSize;
    }

    /// <summary>The element's rectangle in its own local space (origin at the pivot).</summary>
    public RectF rect
    {
        get
        {
            var ps = ParentSize(out _);
            var size = (anchorMax - anchorMin) * ps + sizeDelta;
            return new RectF(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    public Vector2 size
    {
        get { var r = rect; return new Vector2(r.Width, r.Height); }
        set
        {
            var ps = ParentSize(out _);
            sizeDelta = value - (anchorMax - anchorMin) * ps;
        }
    }

    public float width => rect.Width;
    public float height => rect.Height;

    public override Vector3 localPosition
    {
        get
        {
            var ps = ParentSize(out var pmin);
            var anchorRef = pmin + Vector2.Lerp(anchorMin, anchorMax, pivot) * ps;
            var p = anchorRef + anchoredPosition;
            return new Vector3(p.X, p.Y, anchoredZ);
        }
        set
        {
            var ps = ParentSize(out var pmin);
            var anchorRef = pmin + Vector2.Lerp(anchorMin, anchorMax, pivot) * ps;
            anchoredPosition = new Vector2(value.X, value.Y) - anchorRef;
            anchoredZ = value.Z;
        }
    }

    protected override void SetLocalFromParentSpace(Vector3 local) => localPosition = local;

    /// <summary>Stretches the element over its parent, with optional margins (left, bottom, right, top).</summary>
    public RectTransform Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        sizeDelta = new Vector2(-(left + right), -(bottom + top));
        anchoredPosition = new Vector2((left - right) / 2f, (bottom - top) / 2f);
        return this;
    }

    /// <summary>Anchors the element at one point of its parent (0..1 each way) with a fixed size.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivotPoint = null)
    {
        anchorMin = anchorMax = anchor;
        pivot = pivotPoint ?? new Vector2(0.5f, 0.5f);
        anchoredPosition = position;
        sizeDelta = size;
        return this;
    }

    /// <summary>Corners in canvas space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetCanvasCorners(Span<Vector2> corners)
    {
        var r = rect;
        var m = LocalToWorld();
        corners[0] = Vector2.Transform(new Vector2(r.X, r.Y), m);
        corners[1] = Vector2.Transform(new Vector2(r.X, r.Y + r.Height), m);
        corners[2] = Vector2.Transform(new Vector2(r.X + r.Width, r.Y + r.Height), m);
        corners[3] = Vector2.Transform(new Vector2(r.X + r.Width, r.Y), m);
    }

    /// <summary>Whether a canvas-space point lies inside the (possibly rotated or scaled) rectangle.</summary>
    public bool ContainsCanvasPoint(Vector2 canvasPoint)
    {
        if (!Matrix3x2.Invert(LocalToWorld(), out var inv)) return false;
        var local = Vector2.Transform(canvasPoint, inv);
        return rect.Contains(local);
    }
}
