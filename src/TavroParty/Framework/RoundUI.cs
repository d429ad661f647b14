using System.Numerics;
using TavroParty.Engine;
using TavroParty.Engine.Objects;
using TavroParty.Engine.UI;

namespace TavroParty.Framework;

/// <summary>
/// The look of the round screens, one helper per kind of element: kit buttons with outlined captions,
/// cream cards on a dimmed backdrop, outlined titles, icons. Every helper returns the element's main
/// component; place it with <see cref="UIExtensions"/>.
/// </summary>
public static class RoundUI
{
    public static readonly Color TitleColor = Color.FromHex("#FFF6E6");
    public static readonly Color BodyColor = Color.FromHex("#2B1B3D");
    public static readonly Color AccentYellow = Color.FromHex("#FFC93C");
    public static readonly Color AccentPink = Color.FromHex("#FF5C8A");
    public static readonly Color AccentGreen = Color.FromHex("#2FC25A");
    public static readonly Color AccentBlue = Color.FromHex("#3A9BFF");

    /// <summary>A full-screen dimmed backdrop that takes taps, so nothing behind a screen can be pressed.</summary>
    public static Image Backdrop(Transform parent, string name = "Backdrop", Color? color = null) =>
        Services.HostBubbleShade.On(UIBuilder.Panel(parent, name, color ?? RoundArt.Dim));

    /// <summary>A cream card (nine-sliced kit panel) of the given size, centred with an offset.</summary>
    public static Image Card(Transform parent, string name, Vector2 size, Vector2 offset, bool dark = false)
    {
        var sprite = RoundArt.PanelSprite(dark);
        var image = UIBuilder.Image(parent, name, sprite, size, sprite == null ? (dark ? Color.FromHex("#4B2A7B") : Color.FromHex("#FFF6E6")) : Color.White);
        image.rectTransform.Place(Anchors.Center, offset, size);
        // Every card of a round screen is something to read or press: the host's bubble keeps off it.
        Services.HostBubbleKeepOut.On(image);
        return image;
    }

    /// <summary>A big outlined title: cream letters with an ink outline and a drop shadow.</summary>
    public static Label Title(Transform parent, string name, string text, float maxSize, Color? color = null)
    {
        var label = UIBuilder.AutoLabel(parent, name, text, Math.Min(28f, maxSize), maxSize, color ?? TitleColor);
        label.outlineColor = RoundArt.Ink;
        label.outlineWidth = Math.Max(3f, maxSize * 0.07f);
        label.shadowColor = RoundArt.Ink.WithAlpha(0.6f);
        label.shadowOffset = new Vector2(0f, -Math.Max(4f, maxSize * 0.08f));
        label.wrap = false;
        return label;
    }

    /// <summary>Body text in ink, wrapped, for cards.</summary>
    public static Label Body(Transform parent, string name, string text, float maxSize, Color? color = null)
    {
        var label = UIBuilder.AutoLabel(parent, name, text, Math.Min(24f, maxSize), maxSize, color ?? BodyColor);
        label.wrap = true;
        return label;
    }

    /// <summary>
    /// A kit button with an outlined caption and, optionally, an icon on its left. Its caption is the
    /// child "Label" and its icon the child "Icon".
    /// </summary>
    public static Button Button(Transform parent, string name, string caption, string buttonArt, Action? onClick, Vector2 size, string? iconArt = null)
    {
        var go = new GameObject(name, parent, isUI: true);
        ((RectTransform)go.transform).Place(Anchors.Center, Vector2.Zero, size);
        var face = go.AddComponent<Image>();
        face.sprite = RoundArt.Button(buttonArt);
        if (face.sprite != null) face.type = ImageType.Sliced;
        else face.color = FallbackButtonColor(buttonArt);

        float iconSize = size.Y * 0.62f;
        float left = 28f;
        if (iconArt != null)
        {
            var icon = UIBuilder.Image(go.transform, "Icon", RoundArt.Sprite(iconArt, iconSize / 128f), new Vector2(iconSize, iconSize));
            icon.raycastTarget = false;
            icon.preserveAspect = true;
            icon.rectTransform.Place(Anchors.Left, new Vector2(24f + iconSize / 2f, 4f), new Vector2(iconSize, iconSize));
            left = 24f + iconSize + 8f;
        }
        var label = Title(go.transform, "Label", caption, size.Y * 0.42f);
        label.rectTransform.Stretch(left, 18f, 24f, 14f);
        var button = go.AddComponent<Button>();
        button.targetGraphic = face;
        if (onClick != null) button.onClick += onClick;
        return button;
    }

    /// <summary>A round icon-only button (pause, close).</summary>
    public static Button IconButton(Transform parent, string name, string iconArt, Action? onClick, float size)
    {
        var sprite = RoundArt.Sprite(iconArt, size / 128f);
        var image = UIBuilder.Image(parent, name, sprite, new Vector2(size, size), sprite == null ? RoundUI.AccentBlue : Color.White);
        image.preserveAspect = true;
        var button = image.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        if (onClick != null) button.onClick += onClick;
        return button;
    }

    /// <summary>A kit picture (icon, badge, host) at a size, not taking taps.</summary>
    public static Image Picture(Transform parent, string name, string art, Vector2 size, float svgSize = 128f)
    {
        var sprite = RoundArt.Sprite(art, MathF.Max(size.X, size.Y) / svgSize);
        var image = UIBuilder.Image(parent, name, sprite, size, sprite == null ? Color.Clear : Color.White);
        image.preserveAspect = true;
        image.raycastTarget = false;
        return image;
    }

    /// <summary>An invisible full-screen button (the skip buttons of the coin flights).</summary>
    public static Button InvisibleButton(Transform parent, string name, Action onClick)
    {
        var image = UIBuilder.Panel(parent, name, Color.Clear);
        var button = image.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        button.pressedScale = 1f;
        button.focusedScale = 1f;
        button.onClick += onClick;
        return button;
    }

    private static Color FallbackButtonColor(string art) =>
        art == RoundArt.ButtonGreen ? AccentGreen
        : art == RoundArt.ButtonOrange ? Color.FromHex("#FF9F1C")
        : art == RoundArt.ButtonRed ? Color.FromHex("#F0435A")
        : art == RoundArt.ButtonGrey ? Color.FromHex("#B8B8C8")
        : AccentBlue;

    /// <summary>
    /// A world point of a round's fixed camera in canvas reference units (bottom-left origin): the camera's
    /// height of 2 × half-height world units fills the canvas's 1920.
    /// </summary>
    public static Vector2 WorldToCanvas(Vector2 world, Vector2 cameraCentre, float cameraHalfHeight)
    {
        float ppu = 1920f / (2f * cameraHalfHeight);
        return new Vector2(540f + (world.X - cameraCentre.X) * ppu, 960f + (world.Y - cameraCentre.Y) * ppu);
    }
}
