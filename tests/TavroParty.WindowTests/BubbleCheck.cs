using System.Numerics;
using TavroParty.Engine;
using TavroParty.Engine.Objects;
using TavroParty.Engine.UI;
using TavroParty.Services;

namespace TavroParty.WindowTests;

/// <summary>
/// Puts Tavro's speech bubble on the screen shown now and says what is wrong with where it went: hidden,
/// or over a usable button, a title or big number, or an element marked to be kept clear (cards,
/// boards, the character). What a modal's shade dims beneath it does not count, nor what a screen's opaque
/// backing hides wholly, nor what a scrolling list clips away.
/// </summary>
internal static class BubbleCheck
{
    public const string Line = "VO_LetSeeHowYouDid";

    private static HostSpeechBubble Bubble => HostSpeechBubble.instance ?? throw new InvalidOperationException("no speech bubble in the game");

    /// <summary>Tavro says a line (a screen's own line may replace it later).</summary>
    public static void Show() => Bubble.Show(Line);

    /// <summary>Null when the bubble shows and covers nothing it must not; it is made to speak if it is silent.</summary>
    public static string? Check(string screen)
    {
        var bubble = Bubble;
        if (bubble.currentLine == null) bubble.Show(Line);
        if (!bubble.panel.gameObject.activeInHierarchy)
        {
            var areas = new List<string>();
            foreach (var a in bubble.KeepOutAreas()) areas.Add($"({a.X:0},{a.Y:0} {a.Width:0}x{a.Height:0})");
            return $"{screen}: the bubble found no place among " + string.Join(" ", areas);
        }
        var area = bubble.CanvasRect();
        var scenes = World.Current.Scenes;
        var roots = new List<GameObject>(scenes.Persistent.RootObjects);
        foreach (var scene in scenes.LoadedScenes)
            if (!ReferenceEquals(scene, scenes.Persistent)) roots.AddRange(scene.RootObjects);
        // Drawing order: canvases by sorting order (stable), each tree in order.
        var canvases = roots.Where(r => r != bubble.gameObject && r.activeInHierarchy && r.GetComponent<Engine.Rendering.Canvas>() != null)
            .OrderBy(r => r.GetComponent<Engine.Rendering.Canvas>()!.sortingOrder).ToList();
        var problems = new List<(string what, RectF where)>();
        var everywhere = new RectF(-1e6f, -1e6f, 2e6f, 2e6f);
        foreach (var root in canvases) Walk(root.transform, area, everywhere, problems);
        return problems.Count == 0 ? null : $"{screen}: the bubble {area} covers " + string.Join(", ", problems.Select(p => p.what));
    }

    private static void Walk(Transform node, RectF area, RectF clip, List<(string what, RectF where)> problems)
    {
        var childClip = clip;
        if (node is RectTransform rect)
        {
            foreach (var component in node.gameObject.Components)
            {
                // Beneath a modal's shade nothing can be seen clearly or pressed.
                if (component is HostBubbleShade) problems.Clear();
                if (component is HostBubbleCover)
                {
                    var cover = Bounds(rect);
                    problems.RemoveAll(p => p.where.X >= cover.X - 0.5f && p.where.Y >= cover.Y - 0.5f && p.where.xMax <= cover.xMax + 0.5f && p.where.yMax <= cover.yMax + 0.5f);
                }
                if (component is RectMask { enabled: true }) childClip = Intersection(Bounds(rect), clip);
                RectF? keep = component switch
                {
                    HostBubbleKeepOut => Bounds(rect),
                    Selectable s when s.IsInteractable() && Area(Bounds(rect)) < 1080f * 1920f * 0.9f => Bounds(rect),
                    Label l when l.enabled && l.text.Length > 0 && l.color.A > 0.05f && l.fittedSize >= HostSpeechBubble.BigTextSize => TextBounds(rect, l),
                    _ => null,
                };
                if (keep is { } k && Intersection(k, clip) is { Width: > 0, Height: > 0 } seen && Overlap(area, seen))
                    problems.Add(($"{node.gameObject.name} ({component.GetType().Name} {seen})", seen));
            }
        }
        for (int i = 0; i < node.childCount; i++)
            if (node.GetChild(i).gameObject.activeSelf) Walk(node.GetChild(i), area, childClip, problems);
    }

    private static RectF Intersection(RectF a, RectF b)
    {
        float xMin = MathF.Max(a.X, b.X), yMin = MathF.Max(a.Y, b.Y);
        return RectF.MinMax(xMin, yMin, MathF.Max(xMin, MathF.Min(a.xMax, b.xMax)), MathF.Max(yMin, MathF.Min(a.yMax, b.yMax)));
    }

    private static float Area(RectF r) => r.Width * r.Height;

    internal static bool Overlap(RectF a, RectF b) => a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    internal static RectF Bounds(RectTransform rect)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        rect.GetCanvasCorners(c);
        float minX = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X)), maxX = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
        float minY = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y)), maxY = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
        return new RectF(minX, minY, maxX - minX, maxY - minY);
    }

    internal static RectF TextBounds(RectTransform rect, Label label)
    {
        var box = Bounds(rect);
        var local = rect.rect;
        var text = label.textRect;
        if (text.Width <= 0 || local.Width <= 0) return box;
        float sx = box.Width / local.Width, sy = box.Height / local.Height;
        return new RectF(box.X + (text.X - local.X) * sx, box.Y + (text.Y - local.Y) * sy, text.Width * sx, text.Height * sy);
    }
}
