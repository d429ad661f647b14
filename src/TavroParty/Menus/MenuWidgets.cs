using System.Numerics;
using TavroParty.Engine;
using TavroParty.Engine.Objects;
using TavroParty.Engine.UI;

namespace TavroParty.Menus;

/// <summary>
/// The menus' look in one place: the palette of the art kit and builders for its buttons, cards, icons
/// and outlined captions, so every screen is built from the same pieces.
/// </summary>
public static class MenuWidgets
{
    /// <summary>The kit's outline colour, also used for dark text on light cards.</summary>
    public static readonly Color Ink = Color.FromHex("#2B1B3D");
    public static readonly Color Cream = Color.FromHex("#FFF6E6");
    public static readonly Color Gold = Color.FromHex("#FFD23F");
    public static readonly Color Pink = Color.FromHex("#FF5C8A");
    public static readonly Color Purple = Color.FromHex("#6A2BD9");
    public static readonly Color DeepPurple = Color.FromHex("#24123F");
    public static readonly Color Dim = new(0.08f, 0.03f, 0.15f, 0.72f);
    public static readonly Color Muted = Color.FromHex("#8C7BA8");

    /// <summary>A caption in white with the kit's dark outline and a soft drop shadow, as on the buttons.</summary>
    public static Label Caption(Transform parent, string name, string text, float size, Color? color = null, Alignment alignment = Alignment.Center)
    {
        var label = UIBuilder.AutoLabel(parent, name, text, Math.Min(22f, size), size, color ?? Color.White, alignment);
        label.outlineColor = Ink;
        label.outlineWidth = Math.Max(2f, size * 0.07f);
        label.shadowColor = new Color(0f, 0f, 0f, 0.3f);
        label.shadowOffset = new Vector2(0f, -Math.Max(2f, size * 0.06f));
        return label;
    }

    /// <summary>Plain dark text for light cards.</summary>
    public static Label Text(Transform parent, string name, string text, float size, Color? color = null, Alignment alignment = Alignment.Center)
    {
        var label = UIBuilder.AutoLabel(parent, name, text, Math.Min(20f, size), size, color ?? Ink, alignment);
        return label;
    }

    /// <summary>A kit button (blue, green, orange, red or grey art) with an outlined caption that fits itself.</summary>
    public static Button Button(Transform parent, string name, string caption, string art, Action? onClick, Vector2 size, float fontSize = 60f, string? icon = null)
    {
        var go = new GameObject(name, parent, isUI: true);
        ((RectTransform)go.transform).Place(Anchors.Center, Vector2.Zero, size);
        var face = go.AddComponent<Image>();
        face.sprite = MenuArt.Button(art);
        face.type = ImageType.Sliced;
        float left = 30f;
        if (icon != null)
        {
            float iconSize = size.Y * 0.6f;
            Icon(go.transform, "Icon", icon, new Vector2(iconSize, iconSize)).rectTransform.Place(Anchors.Left, new Vector2(26f + iconSize / 2f, 4f), new Vector2(iconSize, iconSize));
            left = 26f + iconSize + 6f;
        }
        var label = Caption(go.transform, "Label", caption, fontSize);
        label.rectTransform.Stretch(left, 22f, 30f, 14f);
        label.wrap = false;
        var button = go.AddComponent<Button>();
        button.targetGraphic = face;
        if (onClick != null) button.onClick += onClick;
        return button;
    }

    /// <summary>A button that is only an icon, with an optional kit background behind it.</summary>
    public static Button IconButton(Transform parent, string name, string icon, Action? onClick, Vector2 size, string? background = null, float iconFraction = 0.72f)
    {
        var go = new GameObject(name, parent, isUI: true);
        ((RectTransform)go.transform).Place(Anchors.Center, Vector2.Zero, size);
        var hit = go.AddComponent<Image>();
        if (background != null)
        {
            hit.sprite = MenuArt.Button(background);
            hit.type = ImageType.Sliced;
        }
        else hit.color = Color.Clear;
        var glyph = Icon(go.transform, "Icon", icon, size * iconFraction);
        glyph.raycastTarget = false;
        var button = go.AddComponent<Button>();
        button.targetGraphic = hit;
        if (onClick != null) button.onClick += onClick;
        return button;
    }

    /// <summary>A picture that keeps its proportions inside the given box; it does not take taps.</summary>
    public static Image Icon(Transform parent, string name, string art, Vector2 size, Color? tint = null)
    {
        var image = UIBuilder.Image(parent, name, MenuArt.Sprite(art), size, tint);
        image.preserveAspect = true;
        image.raycastTarget = false;
        return image;
    }

    /// <summary>A cream card (or a dark one) that stretches with its nine-slice border.</summary>
    public static Image Card(Transform parent, string name, Vector2 size, bool dark = false)
    {
        var image = UIBuilder.Image(parent, name, MenuArt.Sprite(dark ? MenuArt.PanelDark : MenuArt.Panel, MenuArt.PanelBorder), size);
        image.type = ImageType.Sliced;
        return image;
    }

    /// <summary>A full-screen shade behind a pop-up; it takes the taps meant for what lies beneath.</summary>
    public static Image Shade(Transform parent, string name = "Shade")
    {
        var shade = UIBuilder.Panel(parent, name, Dim);
        return Services.HostBubbleShade.On(shade);
    }

    /// <summary>A user-interface element with a fixed size at an anchor point of its parent.</summary>
    public static RectTransform Box(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name, parent, isUI: true);
        return ((RectTransform)go.transform).Place(anchor, position, size);
    }
}
