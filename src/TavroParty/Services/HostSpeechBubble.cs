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
/// speech bubble, for two to three seconds (a little longer than the line). It takes the first place, from
/// just below the counters downwards, that covers nothing the player must see: no usable button, no title
/// or big number, nothing marked <see cref="HostBubbleKeepOut"/> (modal cards, score boards, the character,
/// a won item), and no part of a round's world marked <see cref="HostBubbleWorldKeepOut"/> (the dressed
/// character, the stretch of play the player watches), seen through the scene's camera. A place the screen
/// keeps for it (<see cref="HostBubblePlace"/>) comes first; otherwise the full bubble, then narrower and lower
/// ones, down to a caption strip; on a screen with no such place the words stay hidden (the line is still heard).
/// What a scrolling list clips away or a screen's opaque backing hides (<see cref="HostBubbleCover"/>) is not
/// kept clear. It moves as soon as its screen changes under it, never takes a tap itself, and lives across
/// scene loads on its own canvas.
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
    private const float ScanStep = 10f;
    private const float Margin = 12f;
    private const float CanvasWidth = 1080f;
    private const float CanvasHeight = 1920f;
    /// <summary>Text drawn at least this big is a title or a score the player reads.</summary>
    public const float BigTextSize = 44f;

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

    /// <summary>Whether the words found a free place on the screen shown now.</summary>
    public bool placed { get; private set; }

    private readonly Action<string> onVoiceLine;
    private AudioManager? listeningTo;
    private readonly Vector2[] corners = new Vector2[4];
    private readonly List<RectF> keepOut = new();
    /// <summary>The places the shown screens keep for the bubble, in drawing order.</summary>
    private readonly List<RectF> places = new();
    private int keepOutCountAtPlace = -1;
    private float sinceSettle;
    private const float SettleSeconds = 0.3f;
    private UISprite? fullSprite, stripSprite;

    public HostSpeechBubble() => onVoiceLine = Show;

    /// <summary>The bubble's pictures, at the sizes <see cref="Create"/> asks for.</summary>
    public static readonly (string path, int width, int height)[] Art = { (BubbleArt, 400, 300), (AvatarArt, 220, 220) };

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

        var texture = TextureLibrary.LoadFit(Art[0].path, Art[0].width, Art[0].height);
        var bubbleSprite = new UISprite(texture, new Insets(130f, 50f, 50f, 120f));
        var bubble = UIBuilder.Image(panel, "Bubble", bubbleSprite, new Vector2(830f, 270f));
        bubble.type = ImageType.Sliced;
        bubble.raycastTarget = false;

        var avatar = UIBuilder.Image(panel, "Avatar", new UISprite(TextureLibrary.LoadFit(Art[1].path, Art[1].width, Art[1].height)), new Vector2(220f, 220f));
        avatar.preserveAspect = true;
        avatar.raycastTarget = false;

        var label = UIBuilder.AutoLabel(bubble.transform, "Words", "", 30f, 60f, Color.FromHex("#2B1B3D"));
        label.raycastTarget = false;

        var component = canvas.gameObject.AddComponent<HostSpeechBubble>();
        component.panel = panel;
        component.group = group;
        component.avatar = avatar;
        component.bubble = bubble;
        component.words = label;
        // A line first said during a round lays out without making garbage.
        label.ReserveGlyphs(HostLines.LongestWords);
        component.fullSprite = bubbleSprite;
        // The same art with its border drawn at 40 %, for the low shapes.
        component.stripSprite = new UISprite(texture, new Insets(130f, 50f, 50f, 120f), 2.5f);
        component.Shape(Size.X, Size.Y);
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
        Place();
        Animate();
    }

    public void Hide()
    {
        currentLine = null;
        timeLeft = 0;
        placed = false;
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
        // Every frame: a screen or pop-up that opens, closes or flies in under the bubble must not stay covered.
        CollectKeepOut();
        sinceSettle += dt;
        // Now and then the best place is looked for again: a card that popped in past its size has settled.
        if (!placed || keepOut.Count != keepOutCountAtPlace || sinceSettle >= SettleSeconds || Covers(CanvasRect())) Place(collect: false);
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
    public RectF CanvasRect() => PanelRect(panel.anchoredPosition.X, panel.anchoredPosition.Y, panel.sizeDelta.X, panel.sizeDelta.Y);

    /// <summary>What the bubble keeps clear of on the screen shown now, as canvas rectangles.</summary>
    public IReadOnlyList<RectF> KeepOutAreas()
    {
        CollectKeepOut();
        return keepOut;
    }

    /// <summary>
    /// Beside a scripted screenshot, where the bubble was and what of the world it kept clear of, in canvas
    /// units ("bubble x y w h" or "bubble hidden", then a "character x y w h" or "play x y w h" line for each mark it keeps clear of), for the round's window tests.
    /// </summary>
    public static void WriteLayoutNote(string screenshotPath)
    {
        var bubble = instance;
        var note = new System.Text.StringBuilder();
        var c = System.Globalization.CultureInfo.InvariantCulture;
        if (bubble == null || bubble.currentLine == null || !bubble.placed || !bubble.panel.gameObject.activeInHierarchy) note.Append("bubble hidden\n");
        else
        {
            var r = bubble.CanvasRect();
            note.Append(c, $"bubble {r.X:0.#} {r.Y:0.#} {r.Width:0.#} {r.Height:0.#}\n");
        }
        bubble?.CollectKeepOut();
        bool shaded = bubble?.shaded ?? false;
        if (Camera.main is { } camera)
            foreach (var mark in HostBubbleWorldKeepOut.Active)
                if (mark.enabled && mark.gameObject.activeInHierarchy && !(shaded && mark.what == HostBubbleWorldKeepOut.Play) && mark.TryCanvasRect(camera, World.Current.Screen, out var r, padded: false))
                    note.Append(c, $"{mark.what} {r.X:0.#} {r.Y:0.#} {r.Width:0.#} {r.Height:0.#}\n");
        try { File.WriteAllText(Path.ChangeExtension(screenshotPath, ".layout"), note.ToString()); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Engine.Diagnostics.Log.Warning($"The layout note beside '{screenshotPath}' could not be written: {e.Message}"); }
    }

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
        // Grows from its own centre: the pop stays inside the free place it was given.
        float pop = 0.9f + 0.1f * Math.Min(1f, shown / FadeInSeconds);
        panel.localScale = new Vector3(pop, pop, 1f);
    }

    /// <summary>Where the bubble may sit, best first: (width, height); each is tried from the top down.</summary>
    private static readonly Vector2[] Shapes =
    {
        new(1000f, 300f),
        new(640f, 300f),
        new(760f, 200f),
        new(540f, 200f),
        new(1040f, 120f),
        new(720f, 120f),
        new(540f, 120f),
    };

    private void Place(bool collect = true)
    {
        if (collect) CollectKeepOut();
        keepOutCountAtPlace = keepOut.Count;
        sinceSettle = 0;
        // A place the screen keeps for the words comes first, the one drawn last (the screen on top) before the others.
        for (int p = places.Count - 1; p >= 0; p--)
        {
            var place = places[p];
            for (int s = 0; s < Shapes.Length; s++)
                if (Shapes[s].X <= place.Width + 0.5f && Shapes[s].Y <= place.Height + 0.5f && TryAt(place.X + place.Width / 2f, place.Y + place.Height / 2f, Shapes[s]))
                    return;
        }
        float top = CanvasHeight - ReservedTop;
        for (int s = 0; s < Shapes.Length; s++)
        {
            var shape = Shapes[s];
            float halfW = shape.X / 2f, halfH = shape.Y / 2f;
            // Centred, then against the left edge, then against the right one.
            float centre = CanvasWidth / 2f, left = Margin + halfW, right = CanvasWidth - Margin - halfW;
            for (float y = top - halfH; y >= Margin + halfH; y -= ScanStep)
            {
                if (TryAt(centre, y, shape) || (left < centre - 1f && TryAt(left, y, shape)) || (right > centre + 1f && TryAt(right, y, shape)))
                    return;
            }
        }
        placed = false;
        panel.gameObject.SetActive(false);
    }

    private bool TryAt(float centreX, float centreY, Vector2 shape)
    {
        if (Covers(PanelRect(centreX, centreY, shape.X, shape.Y))) return false;
        bool wasPlaced = placed && panel.gameObject.activeSelf;
        panel.anchoredPosition = new Vector2(centreX, centreY);
        Shape(shape.X, shape.Y);
        placed = true;
        if (!wasPlaced) panel.gameObject.SetActive(true);
        return true;
    }

    /// <summary>Lays the picture, the bubble and the words out for a panel of this size.</summary>
    private void Shape(float width, float height)
    {
        if (panel.sizeDelta.X == width && panel.sizeDelta.Y == height && bubble.sprite != null) return;
        panel.sizeDelta = new Vector2(width, height);
        float scale = height / Size.Y;
        float pictureSize = 220f * scale;
        avatar.rectTransform.Place(Anchors.BottomLeft, Vector2.Zero, new Vector2(pictureSize, pictureSize), Vector2.Zero);
        bool low = height < 250f;
        bubble.sprite = low ? stripSprite : fullSprite;
        float tail = low ? 120f / 2.5f : 120f;
        float bubbleLeft = pictureSize * 0.77f;
        // Beside the picture; the bubble's lower border holds the tail that points at Tavro.
        bubble.rectTransform.Stretch(left: bubbleLeft, bottom: 0f, right: 0f, top: height * 0.1f);
        words.maxSize = Math.Max(34f, 60f * Math.Min(1f, scale * 1.25f));
        words.minSize = low ? 24f : 30f;
        words.rectTransform.Stretch(44f * Math.Max(scale, 0.6f), tail * 0.72f, 40f * Math.Max(scale, 0.6f), 12f + 10f * scale);
    }

    private static RectF PanelRect(float centreX, float centreY, float width, float height) =>
        new(centreX - width / 2f, centreY - height / 2f, width, height);

    private bool Covers(RectF area)
    {
        for (int i = 0; i < keepOut.Count; i++)
            if (Intersects(area, keepOut[i])) return true;
        return false;
    }

    private static bool Intersects(RectF a, RectF b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    /// <summary>
    /// Gathers the canvas rectangles of every shown element the bubble must not cover: usable buttons
    /// (a tap-anywhere surface as big as the screen is not one), text drawn big, and marked elements.
    /// </summary>
    private void CollectKeepOut()
    {
        keepOut.Clear();
        places.Clear();
        canvases.Clear();
        shaded = false;
        var scenes = World.Current.Scenes;
        AddCanvases(scenes.Persistent);
        var loaded = scenes.LoadedScenes;
        for (int i = 0; i < loaded.Count; i++)
            if (!ReferenceEquals(loaded[i], scenes.Persistent)) AddCanvases(loaded[i]);
        // In the order they are drawn, so a modal's shade can set aside what lies beneath it.
        for (int i = 0; i < canvases.Count; i++) Collect(canvases[i].transform, Unclipped);
        CollectWorld();
    }

    private readonly List<RectF> worldKeepOut = new();

    /// <summary>The round's world kept clear now (the character, the stretch of play watched), as canvas rectangles.</summary>
    public IReadOnlyList<RectF> WorldKeepOutAreas()
    {
        CollectKeepOut();
        return worldKeepOut;
    }

    /// <summary>Whether a modal's shade is drawn over the world now.</summary>
    private bool shaded;

    /// <summary>
    /// The marked world objects seen through the scene's camera. A modal's shade does not set the character
    /// aside (it still shows through the dim, and it is what the player looks at), but it does the stretch of
    /// play: nothing is played under a card, and the results screens need that room for the words.
    /// </summary>
    private void CollectWorld()
    {
        worldKeepOut.Clear();
        var marks = HostBubbleWorldKeepOut.Active;
        if (marks.Count == 0 || Camera.main is not { } camera) return;
        var screen = World.Current.Screen;
        for (int i = 0; i < marks.Count; i++)
        {
            var mark = marks[i];
            if (mark.IsDestroyed || !mark.enabled || !mark.gameObject.activeInHierarchy || (shaded && mark.what == HostBubbleWorldKeepOut.Play)) continue;
            if (mark.TryCanvasRect(camera, screen, out var area)) worldKeepOut.Add(area);
        }
        keepOut.AddRange(worldKeepOut);
    }

    private readonly List<Canvas> canvases = new();

    /// <summary>The scene's shown canvases, kept sorted by drawing order (stable: scene order among equals).</summary>
    private void AddCanvases(Scene scene)
    {
        var roots = scene.RootObjects;
        for (int i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            if (root == gameObject || !root.activeInHierarchy || root.GetComponent<Canvas>() is not { } canvas) continue;
            int at = canvases.Count;
            canvases.Add(canvas);
            while (at > 0 && canvases[at - 1].sortingOrder > canvas.sortingOrder)
            {
                canvases[at] = canvases[at - 1];
                at--;
            }
            canvases[at] = canvas;
        }
    }

    private const float TapSurfaceArea = CanvasWidth * CanvasHeight * 0.9f;

    /// <summary>No clip: the whole canvas and well past it.</summary>
    private static readonly RectF Unclipped = new(-1e6f, -1e6f, 2e6f, 2e6f);

    /// <summary>
    /// Gathers what lies under node. What a mask clips away (a scrolling list's rows past its view) is
    /// neither seen nor pressed, so only the part inside the clip is kept clear.
    /// </summary>
    private void Collect(Transform node, RectF clip)
    {
        var childClip = clip;
        if (node is RectTransform rect)
        {
            var components = node.gameObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                var component = components[i];
                // A modal's shade hides and blocks everything drawn before it.
                if (component is HostBubbleShade)
                {
                    keepOut.Clear();
                    places.Clear();
                    shaded = true;
                }
                else if (component is HostBubblePlace) places.Add(Clip(Bounds(rect), clip));
                // An opaque backing hides what lies wholly beneath it.
                else if (component is HostBubbleCover) Uncover(Clip(Bounds(rect), clip));
                // What a marked element holds may reach past it (a tilted ribbon's words): its children count too.
                else if (component is HostBubbleKeepOut) Keep(Bounds(rect), clip);
                else if (component is Selectable widget && widget.IsInteractable())
                {
                    var area = Bounds(rect);
                    if (area.Width * area.Height < TapSurfaceArea) Keep(area, clip);
                }
                else if (component is Label label && label.enabled && label.textLength > 0 && label.color.A > 0.05f && label.fittedSize >= BigTextSize)
                    Keep(TextBounds(rect, label), clip);
                else if (component is RectMask { enabled: true }) childClip = Clip(Bounds(rect), clip);
            }
        }
        for (int c = 0; c < node.childCount; c++)
        {
            var child = node.GetChild(c);
            if (child.gameObject.activeSelf) Collect(child, childClip);
        }
    }

    private void Uncover(RectF cover)
    {
        Uncover(keepOut, cover);
        Uncover(places, cover);
    }

    private static void Uncover(List<RectF> areas, RectF cover)
    {
        for (int i = areas.Count - 1; i >= 0; i--)
        {
            var a = areas[i];
            if (a.X >= cover.X - 0.5f && a.Y >= cover.Y - 0.5f && a.xMax <= cover.xMax + 0.5f && a.yMax <= cover.yMax + 0.5f) areas.RemoveAt(i);
        }
    }

    private void Keep(RectF area, RectF clip)
    {
        var seen = Clip(area, clip);
        if (seen.Width > 0f && seen.Height > 0f) keepOut.Add(seen);
    }

    private static RectF Clip(RectF a, RectF clip)
    {
        float xMin = Math.Max(a.X, clip.X), yMin = Math.Max(a.Y, clip.Y);
        float xMax = Math.Min(a.xMax, clip.xMax), yMax = Math.Min(a.yMax, clip.yMax);
        return RectF.MinMax(xMin, yMin, Math.Max(xMin, xMax), Math.Max(yMin, yMax));
    }

    private RectF Bounds(RectTransform rect)
    {
        rect.GetCanvasCorners(corners);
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

    /// <summary>The part of a label's box its glyphs cover (a title box is often far wider than its word).</summary>
    private RectF TextBounds(RectTransform rect, Label label)
    {
        var box = Bounds(rect);
        var local = rect.rect;
        var text = label.textRect;
        if (local.Width <= 0 || local.Height <= 0 || text.Width <= 0) return box;
        float sx = box.Width / local.Width, sy = box.Height / local.Height;
        return new RectF(box.X + (text.X - local.X) * sx, box.Y + (text.Y - local.Y) * sy, text.Width * sx, text.Height * sy);
    }
}
