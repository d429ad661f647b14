using System.Numerics;
using TavroParty.Engine.Input;
using TavroParty.Engine.Objects;

namespace TavroParty.Engine.UI;

/// <summary>
/// A one-line text field. A tap gives it the keyboard focus; typed characters are added (printable ones only,
/// up to <see cref="maxLength"/>), Backspace removes the last, Enter submits (<see cref="onSubmit"/>) and leaves
/// the field, Escape leaves it and restores the text it had when the focus came. The <see cref="placeholder"/>
/// shows while the text is empty; a blinking caret marks the end of the text while focused.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler
{
    private string value = "";

    public Label? textComponent;
    public Label? placeholder;
    /// <summary>Most characters (UTF-16 units) the text may hold; 0 for no limit.</summary>
    public int maxLength;
    /// <summary>Seconds of one blink (shown for half of it).</summary>
    public float caretBlinkPeriod = 1.0f;
    public float caretWidth = 5f;
    public Color caretColor = new(0.15f, 0.15f, 0.2f);

    public event Action<string>? onValueChanged;
    public event Action<string>? onSubmit;
    /// <summary>Raised when the field loses the focus, however it lost it.</summary>
    public event Action<string>? onEndEdit;

    [NonCopied] private Image? caret;
    [NonCopied] private double focusTime;
    [NonCopied] private string textAtFocus = "";
    [NonCopied] private Alignment? ownAlignment;

    public string text
    {
        get => value;
        set => SetText(value, notify: true);
    }

    public void SetTextWithoutNotify(string newText) => SetText(newText, notify: false);

    /// <summary>The caret graphic, made when the field first takes the focus.</summary>
    public Image? caretGraphic => caret;

    protected internal override bool capturesKeyboard => true;

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        World.Current.GetSystem<UIInputSystem>().Focus.Select(this);
    }

    /// <summary>Gives the field the keyboard focus, as a tap would.</summary>
    public void Focus()
    {
        if (IsInteractable()) World.Current.GetSystem<UIInputSystem>().Focus.Select(this);
    }

    protected internal override void OnFocus()
    {
        textAtFocus = value;
        focusTime = World.Current.Time.realTime;
    }

    protected internal override void OnBlur()
    {
        if (caret != null) caret.enabled = false;
        onEndEdit?.Invoke(value);
    }

    protected override void Start() => RefreshDisplay();

    protected internal override void Update()
    {
        if (!isFocused)
        {
            if (caret != null && caret.enabled) caret.enabled = false;
            return;
        }
        var focus = World.Current.GetSystem<UIInputSystem>().Focus;
        if (!IsInteractable()) { focus.Select(null); return; }

        var input = World.Current.Input;
        if (input.HasTypedText) Append(input.typedText);
        if (input.GetKeyDown(Key.Backspace)) RemoveLast();
        if (input.GetKeyDown(Key.Enter))
        {
            onSubmit?.Invoke(value);
            focus.Select(null);
            return;
        }
        if (input.GetKeyDown(Key.Escape))
        {
            SetText(textAtFocus, notify: true);
            focus.Select(null);
            return;
        }
        if (input.GetKeyDown(Key.Tab))
        {
            focus.MoveNext(input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift));
            return;
        }
        UpdateCaret();
    }

    private void Append(string typed)
    {
        string result = value;
        for (int i = 0; i < typed.Length; i++)
        {
            char c = typed[i];
            int units = char.IsHighSurrogate(c) && i + 1 < typed.Length && char.IsLowSurrogate(typed[i + 1]) ? 2 : 1;
            bool printable = units == 2 || (!char.IsControl(c) && !char.IsSurrogate(c));
            if (printable && (maxLength <= 0 || result.Length + units <= maxLength))
                result = string.Concat(result, typed.AsSpan(i, units));
            i += units - 1;
        }
        SetText(result, notify: true);
    }

    private void RemoveLast()
    {
        if (value.Length == 0) return;
        int cut = value.Length >= 2 && char.IsLowSurrogate(value[^1]) && char.IsHighSurrogate(value[^2]) ? 2 : 1;
        SetText(value[..^cut], notify: true);
    }

    private void SetText(string? newText, bool notify)
    {
        newText = Clean(newText ?? "");
        if (newText == value) return;
        value = newText;
        RefreshDisplay();
        if (notify) onValueChanged?.Invoke(value);
        focusTime = World.CurrentOrNull?.Time.realTime ?? focusTime;
    }

    /// <summary>Text set by code obeys the same rules as typed text: one line, printable, within the limit.</summary>
    private string Clean(string s)
    {
        bool clean = true;
        for (int i = 0; i < s.Length && clean; i++) if (char.IsControl(s[i])) clean = false;
        if (!clean)
        {
            var chars = new System.Text.StringBuilder(s.Length);
            for (int i = 0; i < s.Length; i++) if (!char.IsControl(s[i])) chars.Append(s[i]);
            s = chars.ToString();
        }
        if (maxLength > 0 && s.Length > maxLength)
        {
            int cut = maxLength;
            if (char.IsHighSurrogate(s[cut - 1])) cut--;
            s = s[..cut];
        }
        return s;
    }

    private void RefreshDisplay()
    {
        var label = textComponent;
        if (label != null)
        {
            label.text = value;
            // A text wider than the field shows its end, where the typing happens.
            var own = ownAlignment ??= label.alignment;
            label.alignment = own;
            if (label.textRect.Width > label.rect.Width)
                label.alignment = (Alignment)((int)own / 3 * 3 + 2);
        }
        if (placeholder != null) placeholder.enabled = value.Length == 0;
    }

    private void UpdateCaret()
    {
        var label = textComponent;
        if (label == null || label.transform is not RectTransform labelRect) return;
        if (caret == null || caret.IsDestroyed)
        {
            var go = new GameObject("Caret", labelRect, isUI: true);
            caret = go.AddComponent<Image>();
            caret.raycastTarget = false;
        }
        caret.color = caretColor;
        var end = label.EndOfTextLocal(out float height);
        var rt = caret.rectTransform;
        // Anchored at the label's pivot, so the anchored position is a point in the label's own space.
        rt.anchorMin = rt.anchorMax = labelRect.pivot;
        rt.pivot = new Vector2(0f, 0.5f);
        rt.sizeDelta = new Vector2(caretWidth, height * 0.85f);
        rt.anchoredPosition = end + new Vector2(caretWidth * 0.5f, 0f);
        double phase = (World.Current.Time.realTime - focusTime) % Math.Max(0.05, caretBlinkPeriod);
        bool show = phase < caretBlinkPeriod * 0.5;
        if (caret.enabled != show) caret.enabled = show;
    }
}
