/*
 * Turns a pointer's place along the track into a percentage and draws it. Presses and drags both
 * go through SetFromPointer to Set, which stores the value, redraws through Refresh and raises
 * onChanged. Assigning value takes the same path but notifies nobody.
 */
using TavroParty.Engine.Input;
using TavroParty.Engine.Objects;
using TavroParty.Engine.UI;

namespace TavroParty.Menus;

/// <summary>
/// A volume from 0 to 100 %: a track with a fill and a knob. A press or a drag along the track sets it (in
/// steps of 5 %), and <see cref="onChanged"/> hears each new value at once.
/// </summary>
public sealed class VolumeSlider : Selectable, IPointerDownHandler, IDragHandler
{
    public const int Step = 5;

    public Image? fill;
    public RectTransform? knob;
    public Label? percentText;
    public event Action<int>? onChanged;

    /// <summary>
    /// The percentage last drawn; -1 lies outside 0 to 100, so the first Refresh is not skipped.
    /// </summary>
    [NonCopied] private int shown = -1;
    private int current = 100;

    public int value
    {
        get => current;
        // Clamped to 0 to 100 but not rounded to Step, so 37 stays 37.
        set => Set(value, notify: false);
    }

    public void OnPointerDown(PointerEventData e) => SetFromPointer(e);

    public void OnDrag(PointerEventData e) => SetFromPointer(e);

    private void SetFromPointer(PointerEventData e)
    {
        if (!IsInteractable()) return;
        Span<System.Numerics.Vector2> c = stackalloc System.Numerics.Vector2[4];
        rectTransform.GetCanvasCorners(c);
        float left = c[0].X, width = c[2].X - c[0].X;
        // Avoids dividing by a zero width below.
        if (width <= 0f) return;
        float k = Math.Clamp((e.canvasPosition.X - left) / width, 0f, 1f);
        // Rounds to the nearest step: k = 0.37 gives 7.4, then 7, hence 35.
        Set((int)MathF.Round(k * 100f / Step) * Step, notify: true);
    }

    private void Set(int percent, bool notify)
    {
        percent = Math.Clamp(percent, 0, 100);
        bool changed = percent != current;
        current = percent;
        Refresh();
        // A drag that stays within one step yields an equal value and raises nothing.
        if (changed && notify) onChanged?.Invoke(current);
    }

    protected override void Start() => Refresh();

    private void Refresh()
    {
        if (shown == current) return;
        shown = current;
        float k = current / 100f;
        if (fill != null) fill.fillAmount = k;
        if (knob != null) knob.anchorMin = knob.anchorMax = new System.Numerics.Vector2(k, 0.5f);
        if (percentText != null) percentText.text = TavroParty.Framework.Digits.Of(current) + "%";
    }
}
