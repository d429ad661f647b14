using System.Numerics;
using TavroParty.Engine;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Rendering;

namespace TavroParty.Services;

/// <summary>
/// Marks an element that Tavro's speech bubble never covers: a modal card, a score board, the player's
/// character, a won item, a badge. Buttons and big text are kept clear without a mark.
/// </summary>
public sealed class HostBubbleKeepOut : Component
{
    /// <summary>Marks an object and returns it, for use while a screen is built.</summary>
    public static T On<T>(T component) where T : Component
    {
        Mark(component.gameObject);
        return component;
    }

    public static RectTransform On(RectTransform element)
    {
        Mark(element.gameObject);
        return element;
    }

    private static void Mark(GameObject target)
    {
        if (target.GetComponent<HostBubbleKeepOut>() == null) target.AddComponent<HostBubbleKeepOut>();
    }
}

/// <summary>
/// Marks something of a round's world that Tavro's speech bubble never covers: the dressed character (its
/// drawn pieces, however it jumps, spins or swims) or a fixed stretch of the play area the player must watch.
/// Its rectangle is seen through the scene's camera each time the bubble looks for a place.
/// </summary>
public sealed class HostBubbleWorldKeepOut : Component
{
    /// <summary>The marks shown now; the bubble reads them without walking the world.</summary>
    internal static readonly List<HostBubbleWorldKeepOut> Active = new();

    public const string Character = "character";
    public const string Play = "play";

    /// <summary>What it is, for the layout note beside a screenshot: <see cref="Character"/> or <see cref="Play"/>.</summary>
    public string what = Character;
    /// <summary>A fixed area in the object's own space (world units); null: what it draws, all of it.</summary>
    public RectF? area;
    /// <summary>Kept free around it, in canvas units.</summary>
    public float padding = 16f;

    /// <summary>Marks what an object draws (a dressed character).</summary>
    public static HostBubbleWorldKeepOut Drawn(GameObject target) => target.AddComponent<HostBubbleWorldKeepOut>();

    /// <summary>Marks a fixed area of the play, in the object's own space.</summary>
    public static HostBubbleWorldKeepOut Area(GameObject target, RectF area)
    {
        var mark = target.AddComponent<HostBubbleWorldKeepOut>();
        mark.area = area;
        mark.what = Play;
        return mark;
    }

    protected override void OnEnable()
    {
        if (!Active.Contains(this)) Active.Add(this);
    }

    protected override void OnDisable() => Active.Remove(this);

    protected override void OnDestroy() => Active.Remove(this);

    /// <summary>
    /// The canvas rectangle it covers through the camera now, with its padding unless asked without (the
    /// padding also absorbs a frame's movement after the bubble was placed); false when nothing of it is drawn.
    /// </summary>
    public bool TryCanvasRect(Camera camera, ScreenInfo screen, out RectF rect, bool padded = true)
    {
        float pad = padded ? padding : 0f;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        if (area is { } a) Grow(transform, a, ref minX, ref minY, ref maxX, ref maxY);
        else GrowByDrawing(transform, ref minX, ref minY, ref maxX, ref maxY);
        rect = default;
        if (minX > maxX) return false;
        var low = screen.ScreenToCanvas(camera.WorldToScreenPoint(new Vector3(minX, minY, 0f)));
        var high = screen.ScreenToCanvas(camera.WorldToScreenPoint(new Vector3(maxX, maxY, 0f)));
        rect = new RectF(low.X - pad, low.Y - pad, high.X - low.X + 2f * pad, high.Y - low.Y + 2f * pad);
        return true;
    }

    private static void GrowByDrawing(Transform node, ref float minX, ref float minY, ref float maxX, ref float maxY)
    {
        var components = node.gameObject.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is SpriteRenderer { enabled: true, sprite: not null } sprite && sprite.color.A > 0.05f)
                Grow(node, sprite.localBounds, ref minX, ref minY, ref maxX, ref maxY);
        for (int c = 0; c < node.childCount; c++)
        {
            var child = node.GetChild(c);
            if (child.gameObject.activeSelf) GrowByDrawing(child, ref minX, ref minY, ref maxX, ref maxY);
        }
    }

    /// <summary>Widens the world box by a local rectangle's four corners (the piece may be turned).</summary>
    private static void Grow(Transform node, RectF local, ref float minX, ref float minY, ref float maxX, ref float maxY)
    {
        var m = node.LocalToWorld();
        Corner(Vector2.Transform(new Vector2(local.X, local.Y), m), ref minX, ref minY, ref maxX, ref maxY);
        Corner(Vector2.Transform(new Vector2(local.X + local.Width, local.Y), m), ref minX, ref minY, ref maxX, ref maxY);
        Corner(Vector2.Transform(new Vector2(local.X, local.Y + local.Height), m), ref minX, ref minY, ref maxX, ref maxY);
        Corner(Vector2.Transform(new Vector2(local.X + local.Width, local.Y + local.Height), m), ref minX, ref minY, ref maxX, ref maxY);
    }

    private static void Corner(Vector2 p, ref float minX, ref float minY, ref float maxX, ref float maxY)
    {
        minX = Math.Min(minX, p.X);
        minY = Math.Min(minY, p.Y);
        maxX = Math.Max(maxX, p.X);
        maxY = Math.Max(maxY, p.Y);
    }
}

/// <summary>
/// Marks the place a screen keeps free for Tavro's speech bubble (a caption strip along its edge, a corner):
/// while it is shown the bubble goes there, centred, in the biggest shape that fits, unless something
/// drawn over it (a pop-up) is in the way; only then does the bubble look for another place.
/// </summary>
public sealed class HostBubblePlace : Component
{
    public static RectTransform On(RectTransform element)
    {
        if (element.gameObject.GetComponent<HostBubblePlace>() == null) element.gameObject.AddComponent<HostBubblePlace>();
        return element;
    }
}
