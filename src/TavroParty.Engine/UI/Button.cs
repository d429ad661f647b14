using System.Numerics;
using TavroParty.Engine.Input;
using TavroParty.Engine.Objects;

namespace TavroParty.Engine.UI;

/// <summary>
/// A tappable button: <see cref="onClick"/> runs when a press is released over it without sliding away. While
/// held its graphic shrinks to <see cref="pressedScale"/> and darkens, then springs back; a button that is not
/// interactable is greyed and ignores taps. With the keyboard focus on it, Enter presses it.
/// </summary>
public class Button : Selectable, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public event Action? onClick;

    public float pressedScale = 0.93f;
    public float focusedScale = 1.05f;
    public Color pressedTint = new(0.8f, 0.8f, 0.8f);

    [NonCopied] private bool held;
    [NonCopied] private float factor = 1f;
    [NonCopied] private float factorVelocity;
    [NonCopied] private Transform? scaledTransform;
    [NonCopied] private Vector3 baseScale;
    [NonCopied] private int appliedLook = -1;
    [ThreadStatic] private static List<Graphic>? graphicScratch;

    /// <summary>A finger or the mouse is holding the button down.</summary>
    public bool isPressed => held;

    /// <summary>The current press-feedback scale factor (1 at rest).</summary>
    public float pressFactor => factor;

    public void OnPointerDown(PointerEventData e)
    {
        if (IsInteractable()) held = true;
    }

    public void OnPointerUp(PointerEventData e) => held = false;

    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable()) onClick?.Invoke();
    }

    /// <summary>Presses the button as a tap would, with its press feedback; nothing happens when it is not interactable.</summary>
    public void Press()
    {
        if (!IsInteractable()) return;
        BeginScaling();
        factor = pressedScale;
        factorVelocity = 0;
        onClick?.Invoke();
    }

    protected internal override void OnSubmit() => Press();

    protected override void OnDisable()
    {
        base.OnDisable();
        held = false;
        // A button hidden mid-press comes back at its own size.
        if (scaledTransform != null) { scaledTransform.localScale = baseScale; scaledTransform = null; }
        factor = 1f;
        factorVelocity = 0;
    }

    protected internal override void Update()
    {
        bool usable = IsInteractable();
        if (!usable) held = false;
        ApplyLook(interactable);
        var g = graphic;
        if (g != null) g.stateTint = held ? pressedTint : Color.White;

        float target = held ? pressedScale : isFocused && usable ? focusedScale : 1f;
        if (factor == target && factorVelocity == 0f) return;
        BeginScaling();
        Spring(target, UnscaledDeltaTime);
        if (scaledTransform != null)
        {
            scaledTransform.localScale = baseScale * factor;
            if (factor == 1f && factorVelocity == 0f) scaledTransform = null;
        }
    }

    private void BeginScaling()
    {
        if (scaledTransform != null) return;
        scaledTransform = graphic?.transform ?? transform;
        baseScale = scaledTransform.localScale;
    }

    private void Spring(float target, float dt)
    {
        // A lightly damped spring, stepped finely so a long frame cannot make it blow up.
        const float stiffness = 900f, damping = 30f, maxStep = 1f / 120f;
        while (dt > 0f)
        {
            float h = MathF.Min(dt, maxStep);
            factorVelocity += (stiffness * (target - factor) - damping * factorVelocity) * h;
            factor += factorVelocity * h;
            dt -= h;
        }
        if (MathF.Abs(target - factor) < 0.0005f && MathF.Abs(factorVelocity) < 0.02f)
        {
            factor = target;
            factorVelocity = 0f;
        }
    }

    /// <summary>Greys the button and its caption when switched off, and restores them when switched on.</summary>
    private void ApplyLook(bool on)
    {
        int look = on ? 1 : 0;
        if (look == appliedLook) return;
        appliedLook = look;
        var list = graphicScratch ??= new List<Graphic>();
        list.Clear();
        gameObject.CollectInChildren(list, includeInactive: true);
        for (int i = 0; i < list.Count; i++) list[i].stateGrey = on ? 0f : 1f;
        if (targetGraphic != null) targetGraphic.stateGrey = on ? 0f : 1f;
        list.Clear();
    }
}
