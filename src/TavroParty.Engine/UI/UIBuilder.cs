using System.Numerics;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Rendering;

namespace TavroParty.Engine.UI;

/// <summary>
/// Screens built by code, a line per element. Every helper makes a user-interface object under
/// <c>parent</c> and returns its main component; place it with the chainable
/// <see cref="UIExtensions.At{T}"/>, <see cref="UIExtensions.Stretched{T}"/> and friends. Panels and labels
/// stretch over their parent until placed; other elements start centred at a sensible size.
/// </summary>
public static class UIBuilder
{
    public static Color ButtonColor = Color.FromHex("#3a86ff");
    public static Color TextColor = Color.White;
    public static Color FieldColor = Color.FromHex("#f4f4f8");
    public static Color FieldTextColor = Color.FromHex("#22222a");
    public static Color PlaceholderColor = Color.FromHex("#8a8a99");

    /// <summary>A root canvas covering the whole game screen.</summary>
    public static Canvas Canvas(string name = "Canvas", int sortingOrder = 0)
    {
        var go = new GameObject(name, isUI: true);
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        ((RectTransform)go.transform).Stretch();
        return canvas;
    }

    /// <summary>An empty element stretched over its parent (a screen, a container).</summary>
    public static RectTransform Element(Transform parent, string name)
    {
        var go = new GameObject(name, parent, isUI: true);
        return ((RectTransform)go.transform).Stretch();
    }

    /// <summary>A flat coloured panel stretched over its parent; it takes taps, so it blocks what lies beneath.</summary>
    public static Image Panel(Transform parent, string name, Color color)
    {
        var image = Element(parent, name).gameObject.AddComponent<Image>();
        image.color = color;
        return image;
    }

    /// <summary>A picture, centred at the given size.</summary>
    public static Image Image(Transform parent, string name, UISprite? sprite, Vector2 size, Color? color = null)
    {
        var go = new GameObject(name, parent, isUI: true);
        ((RectTransform)go.transform).Place(Anchors.Center, Vector2.Zero, size);
        var image = go.AddComponent<Image>();
        image.sprite = sprite;
        image.color = color ?? Color.White;
        if (sprite != null && sprite.border.IsZero == false) image.type = ImageType.Sliced;
        return image;
    }

    public static Image Image(Transform parent, string name, Texture texture, Vector2 size, Color? color = null) =>
        Image(parent, name, new UISprite(texture), size, color);

    /// <summary>A flat coloured box, centred at the given size.</summary>
    public static Image Box(Transform parent, string name, Color color, Vector2 size) => Image(parent, name, (UISprite?)null, size, color);

    /// <summary>A text stretched over its parent.</summary>
    public static Label Label(Transform parent, string name, string text, float size, Color? color = null, Alignment alignment = Alignment.Center)
    {
        var go = new GameObject(name, parent, isUI: true);
        ((RectTransform)go.transform).Stretch();
        var label = go.AddComponent<Label>();
        label.text = text;
        label.fontSize = size;
        label.color = color ?? TextColor;
        label.alignment = alignment;
        return label;
    }

    /// <summary>A text that takes the largest size between the two that fits its rectangle.</summary>
    public static Label AutoLabel(Transform parent, string name, string text, float minSize, float maxSize, Color? color = null, Alignment alignment = Alignment.Center)
    {
        var label = Label(parent, name, text, maxSize, color, alignment);
        label.autoSize = true;
        label.minSize = minSize;
        label.maxSize = maxSize;
        return label;
    }

    /// <summary>A coloured button with a caption that auto-sizes to fit; the caption is the button's child "Label".</summary>
    public static Button Button(Transform parent, string name, string label, Action? onClick, Vector2? size = null, Color? color = null, float fontSize = 56f)
    {
        var go = new GameObject(name, parent, isUI: true);
        ((RectTransform)go.transform).Place(Anchors.Center, Vector2.Zero, size ?? new Vector2(480f, 140f));
        var background = go.AddComponent<Image>();
        background.color = color ?? ButtonColor;
        var caption = AutoLabel(go.transform, "Label", label, Math.Min(24f, fontSize), fontSize);
        caption.rectTransform.Stretch(24f, 12f, 24f, 12f);
        caption.wrap = false;
        caption.shadowOffset = new Vector2(0f, -4f);
        caption.shadowColor = new Color(0f, 0f, 0f, 0.35f);
        var button = go.AddComponent<Button>();
        button.targetGraphic = background;
        if (onClick != null) button.onClick += onClick;
        return button;
    }

    /// <summary>A button that is only a picture.</summary>
    public static Button ImageButton(Transform parent, string name, UISprite sprite, Action? onClick, Vector2 size)
    {
        var image = Image(parent, name, sprite, size);
        var button = image.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        if (onClick != null) button.onClick += onClick;
        return button;
    }

    /// <summary>An on/off switch: a pill whose knob slides right and turns the pill green when on.</summary>
    public static Toggle Toggle(Transform parent, string name, bool isOn, Action<bool>? onChanged, Vector2? size = null)
    {
        var s = size ?? new Vector2(150f, 76f);
        var go = new GameObject(name, parent, isUI: true);
        ((RectTransform)go.transform).Place(Anchors.Center, Vector2.Zero, s);
        var background = go.AddComponent<Image>();
        var knobGo = new GameObject("Knob", go.transform, isUI: true);
        float knobSize = s.Y - 12f;
        var knob = ((RectTransform)knobGo.transform).Place(Anchors.Center, Vector2.Zero, new Vector2(knobSize, knobSize));
        var knobImage = knobGo.AddComponent<Image>();
        knobImage.raycastTarget = false;
        var toggle = go.AddComponent<Toggle>();
        toggle.background = background;
        toggle.targetGraphic = background;
        toggle.knob = knob;
        float travel = (s.X - s.Y) / 2f;
        toggle.knobOffPosition = new Vector2(-travel, 0f);
        toggle.knobOnPosition = new Vector2(travel, 0f);
        toggle.SetIsOnWithoutNotify(isOn);
        if (onChanged != null) toggle.onValueChanged += onChanged;
        return toggle;
    }

    /// <summary>A one-line text field with a placeholder.</summary>
    public static InputField InputField(Transform parent, string name, string placeholder, float fontSize = 52f, int maxLength = 0, Vector2? size = null)
    {
        var go = new GameObject(name, parent, isUI: true);
        ((RectTransform)go.transform).Place(Anchors.Center, Vector2.Zero, size ?? new Vector2(720f, 120f));
        var background = go.AddComponent<Image>();
        background.color = FieldColor;
        go.AddComponent<RectMask>();
        var hint = Label(go.transform, "Placeholder", placeholder, fontSize, PlaceholderColor, Alignment.Left);
        hint.rectTransform.Stretch(28f, 8f, 28f, 8f);
        hint.wrap = false;
        var text = Label(go.transform, "Text", "", fontSize, FieldTextColor, Alignment.Left);
        text.rectTransform.Stretch(28f, 8f, 28f, 8f);
        text.wrap = false;
        var field = go.AddComponent<InputField>();
        field.targetGraphic = background;
        field.textComponent = text;
        field.placeholder = hint;
        field.maxLength = maxLength;
        return field;
    }

    /// <summary>
    /// A scroll view stretched over its parent: it clips to its own rectangle and takes drags anywhere on it.
    /// Its content (<see cref="ScrollRect.content"/>) is pinned at the top for a vertical view, at the left for a
    /// horizontal one, and sized by the caller or by a layout group (see <see cref="ScrollList"/>).
    /// </summary>
    public static ScrollRect ScrollView(Transform parent, string name, bool vertical = true)
    {
        var view = Element(parent, name);
        var hitArea = view.gameObject.AddComponent<Image>();
        hitArea.color = Color.Clear;
        view.gameObject.AddComponent<RectMask>();
        var content = new GameObject("Content", view, isUI: true);
        var crt = (RectTransform)content.transform;
        if (vertical)
        {
            crt.anchorMin = new Vector2(0f, 1f);
            crt.anchorMax = new Vector2(1f, 1f);
            crt.pivot = new Vector2(0.5f, 1f);
            crt.sizeDelta = new Vector2(0f, 0f);
        }
        else
        {
            crt.anchorMin = new Vector2(0f, 0f);
            crt.anchorMax = new Vector2(0f, 1f);
            crt.pivot = new Vector2(0f, 0.5f);
            crt.sizeDelta = new Vector2(0f, 0f);
        }
        crt.anchoredPosition = Vector2.Zero;
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = crt;
        scroll.viewport = view;
        scroll.vertical = vertical;
        scroll.horizontal = !vertical;
        return scroll;
    }

    /// <summary>A scroll view whose content stacks its children and grows to hold them: add rows under <c>content</c>.</summary>
    public static ScrollRect ScrollList(Transform parent, string name, float spacing = 0f, bool vertical = true, Insets padding = default)
    {
        var scroll = ScrollView(parent, name, vertical);
        var content = scroll.content!.gameObject;
        if (vertical)
        {
            var group = content.AddComponent<VerticalLayoutGroup>();
            group.spacing = spacing;
            group.padding = padding;
            group.fitContentHeight = true;
        }
        else
        {
            var group = content.AddComponent<HorizontalLayoutGroup>();
            group.spacing = spacing;
            group.padding = padding;
            group.controlChildHeight = true;
            group.fitContentWidth = true;
        }
        return scroll;
    }

    /// <summary>A column of children, stretched over its parent.</summary>
    public static VerticalLayoutGroup Column(Transform parent, string name, float spacing = 0f, Insets padding = default, Alignment alignment = Alignment.Top)
    {
        var group = Element(parent, name).gameObject.AddComponent<VerticalLayoutGroup>();
        group.spacing = spacing;
        group.padding = padding;
        group.childAlignment = alignment;
        return group;
    }

    /// <summary>A row of children, stretched over its parent.</summary>
    public static HorizontalLayoutGroup Row(Transform parent, string name, float spacing = 0f, Insets padding = default, Alignment alignment = Alignment.Center)
    {
        var group = Element(parent, name).gameObject.AddComponent<HorizontalLayoutGroup>();
        group.spacing = spacing;
        group.padding = padding;
        group.childAlignment = alignment;
        return group;
    }

    /// <summary>A grid with a fixed number of columns, stretched over its parent.</summary>
    public static GridLayoutGroup Grid(Transform parent, string name, Vector2 cellSize, Vector2 spacing, int columns, Alignment alignment = Alignment.Top)
    {
        var group = Element(parent, name).gameObject.AddComponent<GridLayoutGroup>();
        group.cellSize = cellSize;
        group.spacing = spacing;
        group.constraint = GridConstraint.FixedColumnCount;
        group.constraintCount = columns;
        group.childAlignment = alignment;
        return group;
    }

    /// <summary>The canvas group of an element (added when missing), to fade it or switch it off as a whole.</summary>
    public static CanvasGroup Group(Component element) => Group(element.transform);

    public static CanvasGroup Group(Transform element) =>
        element.gameObject.GetComponent<CanvasGroup>() ?? element.gameObject.AddComponent<CanvasGroup>();
}
