using System.Numerics;
using TavroParty.Engine.Input;
using TavroParty.Engine.Objects;

namespace TavroParty.Engine.UI;

/// <summary>
/// A one-line text field. A tap gives it the keyboard focus; typed characters go in at the caret (printable
/// ones only, up to <see cref="maxLength"/>), Left / Right / Home / End move the caret, Backspace and Delete
/// remove the character before or after it, Ctrl+A selects everything (the next key replaces or clears it),
/// Ctrl+V pastes the clipboard cleaned like typed text. Enter submits (<see cref="onSubmit"/>, after the field
/// has let the focus go, so the handler may keep it) and Escape leaves the field restoring the text it had
/// when the focus came. The <see cref="placeholder"/> shows while the text is empty; a blinking caret marks
/// the insertion point while focused.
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
    public Color selectionColor = new(0.55f, 0.75f, 1f, 0.6f);

    public event Action<string>? onValueChanged;
    public event Action<string>? onSubmit;
    /// <summary>Raised when the field loses the focus, however it lost it.</summary>
    public event Action<string>? onEndEdit;

    [NonCopied] private Image? caret;
    [NonCopied] private double focusTime;
    [NonCopied] private string textAtFocus = "";
    [NonCopied] private Alignment? ownAlignment;
    [NonCopied] private int caretIndex;
    [NonCopied] private bool allSelected;
    [NonCopied] private int caretMeasuredIndex = -1;
    [NonCopied] private string? caretMeasuredText;
    [NonCopied] private float caretMeasuredOffset;
    [NonCopied] private Image? selection;

    /// <summary>Where typing goes in, as a UTF-16 index into <see cref="text"/>.</summary>
    public int caretPosition
    {
        get => caretIndex;
        set { caretIndex = Math.Clamp(value, 0, this.value.Length); allSelected = false; }
    }

    /// <summary>Ctrl+A selected the whole text: the next typed character replaces it, Backspace or Delete clears it.</summary>
    public bool isAllSelected => allSelected;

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
        caretIndex = value.Length;
        allSelected = false;
    }

    protected internal override void OnBlur()
    {
        if (caret != null) caret.enabled = false;
        allSelected = false;
        if (selection != null) selection.enabled = false;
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
        bool control = input.GetKey(Key.LeftControl) || input.GetKey(Key.RightControl);
        if (control && input.GetKeyDown(Key.A)) allSelected = value.Length > 0;
        else if (control && input.GetKeyDown(Key.V)) Insert(Clipboard.Read() ?? "", pasted: true);
        else if (input.HasTypedText && !control) Insert(input.typedText, pasted: false);
        if (input.GetKeyDown(Key.Backspace)) RemoveAt(before: true);
        if (input.GetKeyDown(Key.Delete)) RemoveAt(before: false);
        if (input.GetKeyDown(Key.Left)) MoveCaret(-1);
        if (input.GetKeyDown(Key.Right)) MoveCaret(1);
        if (input.GetKeyDown(Key.Home)) caretPosition = 0;
        if (input.GetKeyDown(Key.End)) caretPosition = value.Length;
        if (input.GetKeyDown(Key.Enter))
        {
            focus.Select(null);
            onSubmit?.Invoke(value);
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

    /// <summary>Puts text in at the caret (over everything when all is selected), keeping printable characters within the limit.</summary>
    private void Insert(string typed, bool pasted)
    {
        string before = allSelected ? "" : value[..caretIndex];
        string after = allSelected ? "" : value[caretIndex..];
        var added = new System.Text.StringBuilder();
        for (int i = 0; i < typed.Length; i++)
        {
            char c = typed[i];
            int units = char.IsHighSurrogate(c) && i + 1 < typed.Length && char.IsLowSurrogate(typed[i + 1]) ? 2 : 1;
            // A pasted line break or tab becomes a space: the field holds one line.
            if (pasted && units == 1 && (c == '\n' || c == '\r' || c == '\t')) c = ' ';
            bool printable = units == 2 || (!char.IsControl(c) && !char.IsSurrogate(c));
            if (printable && (maxLength <= 0 || before.Length + added.Length + after.Length + units <= maxLength))
            {
                if (units == 2) added.Append(typed, i, 2);
                else added.Append(c);
            }
            i += units - 1;
        }
        if (added.Length == 0 && !allSelected) return;
        SetText(before + added + after, notify: true);
        caretIndex = Math.Min(before.Length + added.Length, value.Length);
    }

    private void RemoveAt(bool before)
    {
        if (allSelected)
        {
            allSelected = false;
            SetText("", notify: true);
            caretIndex = 0;
            return;
        }
        if (before)
        {
            if (caretIndex == 0) return;
            int cut = caretIndex >= 2 && char.IsLowSurrogate(value[caretIndex - 1]) && char.IsHighSurrogate(value[caretIndex - 2]) ? 2 : 1;
            int at = caretIndex - cut;
            SetText(value.Remove(at, cut), notify: true);
            caretIndex = at;
        }
        else
        {
            if (caretIndex >= value.Length) return;
            int cut = caretIndex + 1 < value.Length && char.IsHighSurrogate(value[caretIndex]) && char.IsLowSurrogate(value[caretIndex + 1]) ? 2 : 1;
            int at = caretIndex;
            SetText(value.Remove(at, cut), notify: true);
            caretIndex = at;
        }
    }

    private void MoveCaret(int direction)
    {
        if (allSelected)
        {
            // Leaving a selection puts the caret at its edge.
            caretPosition = direction < 0 ? 0 : value.Length;
            return;
        }
        int i = caretIndex + direction;
        if (direction < 0 && i > 0 && char.IsLowSurrogate(value[i]) && char.IsHighSurrogate(value[i - 1])) i--;
        if (direction > 0 && i < value.Length && char.IsLowSurrogate(value[i]) && char.IsHighSurrogate(value[i - 1])) i++;
        caretPosition = i;
        focusTime = World.Current.Time.realTime;
    }

    private void SetText(string? newText, bool notify)
    {
        newText = Clean(newText ?? "");
        if (newText == value) return;
        value = newText;
        // Text set from outside puts the caret at its end; editing moves it afterwards.
        caretIndex = value.Length;
        allSelected = false;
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
        // The caret stands after the text before it: the end of the line less the width of what follows.
        if (caretIndex != caretMeasuredIndex || !ReferenceEquals(caretMeasuredText, value))
        {
            caretMeasuredIndex = caretIndex;
            caretMeasuredText = value;
            var fonts = label.font ?? UIFonts.Default;
            caretMeasuredOffset = caretIndex < value.Length && fonts != null ? fonts.Measure(value[caretIndex..], label.fittedSize).Width : 0f;
        }
        var rt = caret.rectTransform;
        // Anchored at the label's pivot, so the anchored position is a point in the label's own space.
        rt.anchorMin = rt.anchorMax = labelRect.pivot;
        rt.pivot = new Vector2(0f, 0.5f);
        rt.sizeDelta = new Vector2(caretWidth, height * 0.85f);
        rt.anchoredPosition = end + new Vector2(caretWidth * 0.5f - caretMeasuredOffset, 0f);
        ShowSelection(label, labelRect);
        double phase = (World.Current.Time.realTime - focusTime) % Math.Max(0.05, caretBlinkPeriod);
        bool show = phase < caretBlinkPeriod * 0.5 && !allSelected;
        if (caret.enabled != show) caret.enabled = show;
    }

    /// <summary>A tint behind the whole text while it is all selected.</summary>
    private void ShowSelection(Label label, RectTransform labelRect)
    {
        if (!allSelected)
        {
            if (selection != null && selection.enabled) selection.enabled = false;
            return;
        }
        if (selection == null || selection.IsDestroyed)
        {
            var go = new GameObject("Selection", labelRect, isUI: true);
            go.transform.SetAsFirstSibling();
            selection = go.AddComponent<Image>();
            selection.raycastTarget = false;
            selection.color = selectionColor;
        }
        var box = label.textRect;
        var rt = selection.rectTransform;
        rt.anchorMin = rt.anchorMax = labelRect.pivot;
        rt.pivot = Vector2.Zero;
        rt.anchoredPosition = new Vector2(box.X - 4f, box.Y - 4f);
        rt.sizeDelta = new Vector2(box.Width + 8f, box.Height + 8f);
        selection.enabled = true;
    }
}
