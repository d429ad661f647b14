using System.Numerics;
using TavroParty.Engine.Input;
using TavroParty.Engine.Objects;

namespace TavroParty.Engine.UI;

/// <summary>
/// An on/off switch. A tap (or Enter while focused) flips <see cref="isOn"/> and raises
/// <see cref="onValueChanged"/>; the <see cref="checkmark"/> fades and the <see cref="knob"/> slides between its
/// off and on positions, and the background may change colour with it.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool on;

    public event Action<bool>? onValueChanged;

    /// <summary>Shown while on, faded in and out.</summary>
    public Graphic? checkmark;
    /// <summary>A knob that slides between <see cref="knobOffPosition"/> and <see cref="knobOnPosition"/> (anchored positions).</summary>
    public RectTransform? knob;
    public Vector2 knobOffPosition;
    public Vector2 knobOnPosition;
    /// <summary>When set, the background's colour moves between <see cref="offColor"/> and <see cref="onColor"/>.</summary>
    public Graphic? background;
    public Color offColor = new(0.55f, 0.55f, 0.6f);
    public Color onColor = new(0.3f, 0.75f, 0.35f);
    public float transitionSeconds = 0.12f;

    [NonCopied] private float progress = -1f;
    [NonCopied] private int appliedLook = -1;
    [NonCopied] private bool progressApplied;

    public bool isOn
    {
        get => on;
        set
        {
            if (on == value) return;
            on = value;
            onValueChanged?.Invoke(value);
        }
    }

    /// <summary>Sets the state without raising <see cref="onValueChanged"/> (loading a saved setting) and jumps the visuals there.</summary>
    public void SetIsOnWithoutNotify(bool value)
    {
        on = value;
        progress = value ? 1f : 0f;
        ApplyVisuals();
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable()) isOn = !isOn;
    }

    protected internal override void OnSubmit()
    {
        if (IsInteractable()) isOn = !isOn;
    }

    protected internal override void Update()
    {
        int look = interactable ? 1 : 0;
        if (look != appliedLook)
        {
            appliedLook = look;
            float grey = interactable ? 0f : 1f;
            if (background != null) background.stateGrey = grey;
            if (checkmark != null) checkmark.stateGrey = grey;
            if (knob != null && knob.gameObject.GetComponent<Graphic>() is { } kg) kg.stateGrey = grey;
        }
        float target = on ? 1f : 0f;
        if (progress < 0f) progress = target;
        if (progress == target && progressApplied) return;
        float step = transitionSeconds > 0f ? UnscaledDeltaTime / transitionSeconds : 1f;
        progress = Mathf.MoveTowards(progress, target, step);
        ApplyVisuals();
    }

    private void ApplyVisuals()
    {
        progressApplied = true;
        float eased = Mathf.SmoothStep(0f, 1f, progress);
        if (checkmark != null) checkmark.stateTint = Color.White.WithAlpha(eased);
        if (knob != null) knob.anchoredPosition = Vector2.Lerp(knobOffPosition, knobOnPosition, eased);
        if (background != null) background.color = Color.Lerp(offColor, onColor, eased);
    }
}
