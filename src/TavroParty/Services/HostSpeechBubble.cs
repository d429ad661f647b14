using System.Numerics;
using TavroParty.Core;
using TavroParty.Engine;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Rendering;
using TavroParty.Engine.Scenes;
using TavroParty.Engine.UI;

namespace TavroParty.Services;

/// <summary>
/// Shows what Tavro says: when one of his voice lines plays, his round picture and the line's words in a
/// speech bubble, for two to three seconds (a little longer than the line). It sits in the first free
/// band from the top of the screen, below the counters, that covers no usable button, moves when a button
/// appears under it, and never takes a tap itself. It lives across scene loads on its own canvas.
/// </summary>
public sealed class HostSpeechBubble : Component
{
    public const string ObjectName = "HostSpeechBubble";
    public const string AvatarArt = "art/host/tavro_avatar.svg";
    public const string BubbleArt = "art/ui/speech_bubble.svg";
    public const float MinimumSeconds = 2f;
    public const float MaximumSeconds = 3f;
    /// <summary>Shown this much longer than the line sounds, so the words can be read to the end.</summary>
    public const float ReadingSeconds = 0.8f;
    /// <summary>The band at the top kept for the currency and rank counters.</summary>
    public const float ReservedTop = 230f;
    public static readonly Vector2 Size = new(1000f, 300f);

    private const float FadeInSeconds = 0.15f;
    private const float FadeOutSeconds = 0.25f;
    // Every frame while shown: a screen that flies in under the bubble must not stay covered even briefly.
    private const float RecheckSeconds = 0f;
    private const float ScanStep = 30f;
    private const float Margin = 16f;
    private const float CanvasWidth = 1080f;
    private const float CanvasHeight = 1920f;

    public static HostSpeechBubble? instance { get; internal set; }

    public RectTransform panel = null!;
    public CanvasGroup group = null!;
    public Image avatar = null!;
    public Image bubble = null!;
    public Label words = null!;

    /// <summary>The voice line shown now, or null.</summary>
    public string? currentLine { get; private set; }
    /// <summary>Real seconds the current line stays up in all.</summary>
    public float shownFor { get; private set; }
    public float timeLeft { get; private set; }

    private readonly Action<string> onVoiceLine;
    private AudioManager? listeningTo;
    private float sinceRecheck;
    private readonly Vector2[] corners = new Vector2[4];

    public HostSpeechBubble() => onVoiceLine = Show;

    /// <summary>Builds the bubble on its own top canvas; it keeps itself across scene loads.</summary>
    public static HostSpeechBubble Create(int sortingOrder = 900)
    {
        var canvas = UIBuilder.Canvas(ObjectName, sortingOrder);
        canvas.gameObject.tag = Constants.PersistentTag;
        var root = canvas.transform;

        var panelObject = new GameObject("Panel", root, isUI: true);
        var panel = ((RectTransform)panelObject.transform).Place(Anchors.BottomLeft, new Vector2(CanvasWidth / 2f, CanvasHeight - ReservedTop - Size.Y / 2f), Size);
        var group = panelObject.AddComponent<CanvasGroup>();
        group.blocksRaycasts = false;
        group.interactable = false;

        var bubbleSprite = new UISprite(TextureLibrary.LoadFit(BubbleArt, 400, 300), new Insets(130f, 50f, 50f, 120f));
        var bubble = UIBuilder.Image(panel, "Bubble", bubbleSprite, new Vector2(830f, 270f));
        bubble.type = ImageType.Sliced;
        bubble.raycastTarget = false;
        // Beside the picture, stretching with the panel so a narrow bubble still holds its words.
        bubble.rectTransform.Stretch(left: Size.X - 830f, bottom: 0f, right: 0f, top: Size.Y - 270f);

        var avatar = UIBuilder.Image(panel, "Avatar", new UISprite(TextureLibrary.LoadFit(AvatarArt, 220, 220)), new Vector2(220f, 220f));
        avatar.preserveAspect = true;
        avatar.raycastTarget = false;
        avatar.rectTransform.Place(Anchors.BottomLeft, Vector2.Zero, new Vector2(220f, 220f), Vector2.Zero);

        // The bubble's body is its upper part; the lower border holds the tail that points at Tavro.
        var label = UIBuilder.AutoLabel(bubble.transform, "Words", "", 30f, 60f, Color.FromHex("#2B1B3D"));
        label.rectTransform.Stretch(44f, 86f, 40f, 22f);
        label.raycastTarget = false;

        var component = canvas.gameObject.AddComponent<HostSpeechBubble>();
        component.panel = panel;
        component.group = group;
        component.avatar = avatar;
        component.bubble = bubble;
        component.words = label;
        // A line first said during a round lays out without making garbage.
        label.ReserveGlyphs(HostLines.LongestWords);
        panelObject.SetActive(false);
        return component;
    }

    protected override void Awake()
    {
        if (instance != null && !instance.IsDestroyed && instance != this)
        {
            GameObject.Destroy(gameObject);
            return;
        }
        instance = this;
        GameObject.DontDestroyOnLoad(gameObject);
    }

    protected override void Start() => Listen();

    protected override void OnDestroy()
    {
        if (listeningTo != null) listeningTo.voiceLineStarted -= onVoiceLine;
        listeningTo = null;
        if (instance == this) instance = null;
    }

    /// <summary>Shows the words of a voice line (a name with no words is ignored).</summary>
    public void Show(string lineName)
    {
        var text = HostLines.Words(lineName);
        if (text == null || panel == null) return;
        currentLine = lineName;
        words.text = text;
        shownFor = DisplaySeconds(lineName);
        timeLeft = shownFor;
        sinceRecheck = 0;
        panel.gameObject.SetActive(true);
        Place();
        Animate();
    }

    public void Hide()
    {
        currentLine = null;
        timeLeft = 0;
        if (panel != null) panel.gameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (listeningTo == null || listeningTo.IsDestroyed) Listen();
        if (currentLine == null) return;
        // Real time: a line said while a round is paused still goes away.
        float dt = World.Current.Time.unscaledDeltaTime;
        timeLeft -= dt;
        if (timeLeft <= 0)
        {
            Hide();
            return;
        }
        sinceRecheck += dt;
        if (sinceRecheck >= RecheckSeconds)
        {
            sinceRecheck = 0;
            if (Overlap(CanvasRect()) > 0) Place();
        }
        Animate();
    }

    /// <summary>How long a line stays up: as long as it sounds plus reading time, within two to three seconds.</summary>
    public static float DisplaySeconds(string lineName)
    {
        float seconds = MinimumSeconds;
        var clips = AudioManager.instance?.Find(lineName)?.clips;
        if (clips is { Length: > 0 }) seconds = (float)clips[0].LengthSeconds + ReadingSeconds;
        return Math.Clamp(seconds, MinimumSeconds, MaximumSeconds);
    }

    /// <summary>The bubble's rectangle on the canvas now (x, y of the lower-left corner, width, height).</summary>
    public RectF CanvasRect() => PanelRect(panel.anchoredPosition.X, panel.anchoredPosition.Y, panel.sizeDelta.X);

    private void Listen()
    {
        var audio = AudioManager.instance;
        if (audio == null || audio == listeningTo) return;
        if (listeningTo != null) listeningTo.voiceLineStarted -= onVoiceLine;
        audio.voiceLineStarted += onVoiceLine;
        listeningTo = audio;
    }

    private void Animate()
    {
        float shown = shownFor - timeLeft;
        float alpha = Math.Min(1f, Math.Min(shown / FadeInSeconds, timeLeft / FadeOutSeconds));
        group.alpha = Math.Clamp(alpha, 0f, 1f);
        float pop = 0.9f + 0.1f * Math.Min(1f, shown / FadeInSeconds);
        panel.localScale = new Vector3(pop, pop, 1f);
    }

    /// <summary>
    /// From just below the counters downwards, the first place where the bubble covers no button (and, when
    /// it can, no title): the full-width bubble first, then a narrower one on the left or the right of the
    /// screen, since dense screens (settings rows) leave no full-width gap. Else the least covered place.
    /// </summary>
    private void Place()
    {
        float top = CanvasHeight - ReservedTop - Size.Y / 2f;
        float bottom = Size.Y / 2f + Margin;
        float bestX = CanvasWidth / 2f, bestY = top, bestWidth = Size.X, bestOverlap = float.MaxValue;
        for (int layout = 0; layout < Layouts.Length && bestOverlap > 0; layout++)
        {
            var (centreX, width) = Layouts[layout];
            for (float y = top; y >= bottom; y -= ScanStep)
            {
                float overlap = Overlap(PanelRect(centreX, y, width), includeText: true);
                if (overlap < bestOverlap)
                {
                    (bestX, bestY, bestWidth, bestOverlap) = (centreX, y, width, overlap);
                    if (overlap <= 0) break;
                }
            }
        }
        panel.anchoredPosition = new Vector2(bestX, bestY);
        panel.sizeDelta = new Vector2(bestWidth, Size.Y);
    }

    private const float NarrowWidth = 640f;

    /// <summary>Where the bubble may sit: (centre x, width), widest first.</summary>
    private static readonly (float centreX, float width)[] Layouts =
    {
        (CanvasWidth / 2f, Size.X),
        (CanvasWidth / 2f - Size.X / 2f + NarrowWidth / 2f, NarrowWidth),
        (CanvasWidth / 2f + Size.X / 2f - NarrowWidth / 2f, NarrowWidth),
    };

    private static RectF PanelRect(float centreX, float centreY, float width) =>
        new(centreX - width / 2f, centreY - Size.Y / 2f, width, Size.Y);

    /// <summary>Canvas area of every usable button (any widget a player can operate) that the rectangle covers.</summary>
    // Covering a button is never acceptable; covering a title or a big number only when nothing else is free.
    private const float ButtonWeight = 1000f;
    private const float TitleFontSize = 64f;

    private float Overlap(RectF area, bool includeText = false)
    {
        float total = 0;
        var scenes = World.Current.Scenes;
        total += Overlap(area, scenes.Persistent, includeText);
        var loaded = scenes.LoadedScenes;
        for (int i = 0; i < loaded.Count; i++)
            if (!ReferenceEquals(loaded[i], scenes.Persistent)) total += Overlap(area, loaded[i], includeText);
        return total;
    }

    private float Overlap(RectF area, Scene scene, bool includeText)
    {
        float total = 0;
        var roots = scene.RootObjects;
        for (int i = 0; i < roots.Count; i++)
            if (roots[i] != gameObject && roots[i].activeInHierarchy) total += Overlap(area, roots[i].transform, includeText);
        return total;
    }

    private float Overlap(RectF area, Transform node, bool includeText)
    {
        float total = 0;
        var components = node.gameObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (node is not RectTransform rect) break;
            float weight;
            if (components[i] is Selectable widget && widget.IsInteractable()) weight = ButtonWeight;
            else if (includeText && components[i] is Label label && label.enabled && label.fontSize >= TitleFontSize && label.textLength > 0) weight = 1f;
            else continue;
            rect.GetCanvasCorners(corners);
            total += weight * Intersection(area, Bounds(corners));
        }
        for (int c = 0; c < node.childCount; c++)
        {
            var child = node.GetChild(c);
            if (child.gameObject.activeSelf) total += Overlap(area, child, includeText);
        }
        return total;
    }

    private static RectF Bounds(Vector2[] corners)
    {
        float minX = corners[0].X, maxX = minX, minY = corners[0].Y, maxY = minY;
        for (int i = 1; i < 4; i++)
        {
            minX = Math.Min(minX, corners[i].X);
            maxX = Math.Max(maxX, corners[i].X);
            minY = Math.Min(minY, corners[i].Y);
            maxY = Math.Max(maxY, corners[i].Y);
        }
        return new RectF(minX, minY, maxX - minX, maxY - minY);
    }

    private static float Intersection(RectF a, RectF b)
    {
        float w = Math.Min(a.X + a.Width, b.X + b.Width) - Math.Max(a.X, b.X);
        float h = Math.Min(a.Y + a.Height, b.Y + b.Height) - Math.Max(a.Y, b.Y);
        return w > 0 && h > 0 ? w * h : 0;
    }
}
