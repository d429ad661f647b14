using System.Numerics;
using TavroParty.Engine.Input;
using TavroParty.Engine.Objects;

namespace TavroParty.Engine.UI;

/// <summary>
/// A scroll view: its <see cref="content"/> moves inside the <see cref="viewport"/> (its own rectangle when not
/// set; give it a <see cref="RectMask"/> to clip) as the finger drags it, keeps gliding after a fling with
/// <see cref="inertia"/>, slowing by <see cref="decelerationRate"/> per second, and at the ends either stretches
/// and springs back (<see cref="ScrollMovement.Elastic"/>) or stops dead (<see cref="ScrollMovement.Clamped"/>).
/// The mouse wheel scrolls it too. Positions are the content's anchored position; normalised positions run
/// 0..1 from the left and from the bottom. It moves in real time, so menus scroll while a round is paused.
/// </summary>
public sealed class ScrollRect : Component, IInitializeDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public RectTransform? content;
    public RectTransform? viewport;
    public bool horizontal = true;
    public bool vertical = true;
    public ScrollMovement movementType = ScrollMovement.Elastic;
    /// <summary>Seconds (roughly) an elastic edge takes to spring back.</summary>
    public float elasticity = 0.1f;
    public bool inertia = true;
    /// <summary>Fraction of the glide speed kept after one second.</summary>
    public float decelerationRate = 0.135f;
    /// <summary>Canvas units per wheel notch.</summary>
    public float scrollSensitivity = 80f;

    /// <summary>Raised when the content moved, with the new normalised position.</summary>
    public event Action<Vector2>? onValueChanged;

    [NonCopied] private Vector2 velocityValue;
    [NonCopied] private bool dragging;
    [NonCopied] private int dragPointer = -1;
    [NonCopied] private Vector2 pointerStartLocal;
    [NonCopied] private Vector2 contentStartPosition;
    [NonCopied] private Vector2 previousPosition;
    [NonCopied] private bool hasPrevious;

    /// <summary>Glide speed in canvas units per second.</summary>
    public Vector2 velocity { get => velocityValue; set => velocityValue = value; }

    public bool isDragging => dragging;

    private RectTransform View => viewport ?? rectTransform;

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set { SetNormalized(0, value.X); SetNormalized(1, value.Y); }
    }

    public float horizontalNormalizedPosition
    {
        get
        {
            GetBounds(out var view, out var c);
            float hidden = c.Width - view.Width;
            if (hidden <= 0.001f) return view.xMin > c.xMin + 0.001f ? 1f : 0f;
            return (view.xMin - c.xMin) / hidden;
        }
        set => SetNormalized(0, value);
    }

    public float verticalNormalizedPosition
    {
        get
        {
            GetBounds(out var view, out var c);
            float hidden = c.Height - view.Height;
            if (hidden <= 0.001f) return view.yMin > c.yMin + 0.001f ? 1f : 0f;
            return (view.yMin - c.yMin) / hidden;
        }
        set => SetNormalized(1, value);
    }

    /// <summary>Stops any glide or spring at once.</summary>
    public void StopMovement() => velocityValue = Vector2.Zero;

    protected override void OnEnable() => UIRuntime.Ensure();

    protected override void OnDisable()
    {
        dragging = false;
        dragPointer = -1;
        velocityValue = Vector2.Zero;
    }

    // ---- pointer ----

    public void OnInitializeDrag(PointerEventData e)
    {
        // A finger on a gliding list stops it, as it would a real one.
        velocityValue = Vector2.Zero;
    }

    public void OnBeginDrag(PointerEventData e)
    {
        if (content == null || dragging || !isActiveAndEnabled) return;
        dragging = true;
        dragPointer = e.pointerId;
        // From the press point, so the content stays under the finger rather than lagging by the threshold.
        var pressCanvas = World.Current.Screen.ScreenToCanvas(e.pressPosition);
        pointerStartLocal = View.InverseTransformPoint(pressCanvas);
        contentStartPosition = content.anchoredPosition;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!dragging || e.pointerId != dragPointer || content == null) return;
        var local = View.InverseTransformPoint(e.canvasPosition);
        var position = contentStartPosition + (local - pointerStartLocal);
        GetBounds(out var view, out var bounds);
        var offset = Offset(view, bounds, position - content.anchoredPosition);
        position += offset;
        if (movementType == ScrollMovement.Elastic)
        {
            if (offset.X != 0) position.X -= RubberDelta(offset.X, view.Width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, view.Height);
        }
        SetContentPosition(position);
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (e.pointerId != dragPointer) return;
        dragging = false;
        dragPointer = -1;
    }

    public void OnScroll(PointerEventData e, float delta)
    {
        if (dragging || content == null || !isActiveAndEnabled) return;
        var position = content.anchoredPosition;
        // The wheel turned away shows what lies above (or, for a strip, to the left).
        if (vertical) position.Y -= delta * scrollSensitivity;
        else if (horizontal) position.X += delta * scrollSensitivity;
        else return;
        if (movementType != ScrollMovement.Unrestricted)
        {
            GetBounds(out var view, out var bounds);
            position += Offset(view, bounds, position - content.anchoredPosition);
        }
        velocityValue = Vector2.Zero;
        SetContentPosition(position);
    }

    // ---- frame ----

    protected internal override void LateUpdate()
    {
        if (content == null) return;
        float dt = World.Current.Time.unscaledDeltaTime;
        GetBounds(out var view, out var bounds);
        var offset = Offset(view, bounds, Vector2.Zero);
        var position = content.anchoredPosition;
        if (!dragging && (offset != Vector2.Zero || velocityValue != Vector2.Zero) && dt > 0f)
        {
            var v = velocityValue;
            for (int axis = 0; axis < 2; axis++)
            {
                if (!(axis == 0 ? horizontal : vertical)) { Set(ref v, axis, 0); continue; }
                float off = Get(offset, axis), speed = Get(v, axis), p = Get(position, axis);
                if (movementType == ScrollMovement.Elastic && off != 0f)
                {
                    if (MathF.Abs(off) < 0.05f) { p += off; speed = 0f; }
                    else
                    {
                        p = SmoothDamp(p, p + off, ref speed, elasticity, dt);
                        if (MathF.Abs(speed) < 1f) speed = 0f;
                    }
                }
                else if (inertia)
                {
                    speed *= MathF.Pow(Math.Clamp(decelerationRate, 0f, 1f), dt);
                    if (MathF.Abs(speed) < 1f) speed = 0f;
                    p += speed * dt;
                }
                else speed = 0f;
                Set(ref v, axis, speed);
                Set(ref position, axis, p);
            }
            if (movementType == ScrollMovement.Clamped)
            {
                var clamp = Offset(view, bounds, position - content.anchoredPosition);
                position += clamp;
                if (clamp.X != 0) v.X = 0;
                if (clamp.Y != 0) v.Y = 0;
            }
            velocityValue = v;
            SetContentPosition(position);
        }
        position = content.anchoredPosition;
        if (dragging && inertia && dt > 0f)
        {
            var fresh = (position - previousPosition) / dt;
            velocityValue = Vector2.Lerp(velocityValue, fresh, MathF.Min(1f, dt * 10f));
        }
        if (!hasPrevious || position != previousPosition)
        {
            bool notify = hasPrevious;
            previousPosition = position;
            hasPrevious = true;
            if (notify) onValueChanged?.Invoke(normalizedPosition);
        }
    }

    // ---- geometry ----

    /// <summary>
    /// The viewport's rectangle and the content's bounds, both in the viewport's local space. Content smaller
    /// than the view counts as view-sized, pinned at its pivot, so a short list stays at its top.
    /// </summary>
    private void GetBounds(out RectF view, out RectF contentBounds)
    {
        var vp = View;
        view = vp.rect;
        if (content == null) { contentBounds = view; return; }
        Matrix3x2.Invert(vp.LocalToWorld(), out var inv);
        var m = content.LocalToWorld() * inv;
        var r = content.rect;
        var a = Vector2.Transform(new Vector2(r.xMin, r.yMin), m);
        var b = Vector2.Transform(new Vector2(r.xMax, r.yMax), m);
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        var size = max - min;
        var pivot = content.pivot;
        if (size.X < view.Width) { min.X -= (view.Width - size.X) * pivot.X; size.X = view.Width; }
        if (size.Y < view.Height) { min.Y -= (view.Height - size.Y) * pivot.Y; size.Y = view.Height; }
        contentBounds = new RectF(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>How far the content, moved by <paramref name="delta"/>, must move back to cover the view.</summary>
    private Vector2 Offset(RectF view, RectF c, Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (movementType == ScrollMovement.Unrestricted) return offset;
        if (horizontal)
        {
            float min = c.xMin + delta.X, max = c.xMax + delta.X;
            if (min > view.xMin) offset.X = view.xMin - min;
            else if (max < view.xMax) offset.X = view.xMax - max;
        }
        if (vertical)
        {
            float min = c.yMin + delta.Y, max = c.yMax + delta.Y;
            if (min > view.yMin) offset.Y = view.yMin - min;
            else if (max < view.yMax) offset.Y = view.yMax - max;
        }
        return offset;
    }

    private void SetNormalized(int axis, float value)
    {
        if (content == null) return;
        GetBounds(out var view, out var c);
        float hidden = axis == 0 ? c.Width - view.Width : c.Height - view.Height;
        if (hidden <= 0f) return;
        float wantedMin = (axis == 0 ? view.xMin : view.yMin) - value * hidden;
        float delta = wantedMin - (axis == 0 ? c.xMin : c.yMin);
        var position = content.anchoredPosition;
        if (axis == 0) position.X += delta; else position.Y += delta;
        SetContentPosition(position);
    }

    private void SetContentPosition(Vector2 position)
    {
        if (content == null) return;
        var current = content.anchoredPosition;
        if (!horizontal) position.X = current.X;
        if (!vertical) position.Y = current.Y;
        content.anchoredPosition = position;
    }

    private static float RubberDelta(float overStretch, float viewSize)
    {
        if (viewSize <= 0f) return 0f;
        return (1f - 1f / (MathF.Abs(overStretch) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overStretch);
    }

    private static float SmoothDamp(float current, float target, ref float speed, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (speed + omega * change) * dt;
        speed = (speed - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        if ((target - current > 0f) == (output > target))
        {
            output = target;
            speed = 0f;
        }
        return output;
    }

    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    private static void Set(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value; else v.Y = value;
    }
}
