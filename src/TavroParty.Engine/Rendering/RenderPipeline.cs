using System.Numerics;
using TavroParty.Engine.Objects;

namespace TavroParty.Engine.Rendering;

/// <summary>Builds a frame's draw list: the world through the main camera, then each canvas in order.</summary>
public sealed class RenderPipeline
{
    private readonly World world;
    private readonly List<Renderer> worldRenderers = new(512);
    private readonly List<Camera> cameras = new();
    private readonly List<Canvas> canvases = new();
    // Cached delegates: sorting through an IComparer would wrap it in a new delegate every frame.
    private static readonly Comparison<Renderer> rendererOrder = CompareRenderers;
    private static readonly Comparison<Canvas> canvasOrder = static (a, b) => a.sortingOrder.CompareTo(b.sortingOrder);
    private readonly List<Renderer> canvasScratch = new();
    private int nextRegistration;

    internal RenderPipeline(World world)
    {
        this.world = world;
        Context = new DrawContext(world.DrawList, world.Screen);
    }

    public DrawContext Context { get; }
    public int WorldRendererCount => worldRenderers.Count;
    /// <summary>How many frames found the world's renderers out of order and sorted them.</summary>
    public int SortCount { get; private set; }
    /// <summary>The enabled canvases, in the order the last frame drew them.</summary>
    internal List<Canvas> Canvases => canvases;

    internal void Register(Renderer r) { r.registrationOrder = nextRegistration++; worldRenderers.Add(r); }
    internal void Unregister(Renderer r) => worldRenderers.Remove(r);
    internal void RegisterCamera(Camera c) { if (!cameras.Contains(c)) cameras.Add(c); }
    internal void UnregisterCamera(Camera c) => cameras.Remove(c);
    internal void RegisterCanvas(Canvas c) { if (!canvases.Contains(c)) canvases.Add(c); }
    internal void UnregisterCanvas(Canvas c) => canvases.Remove(c);

    public Camera? MainCamera
    {
        get
        {
            Camera? first = null;
            for (int i = 0; i < cameras.Count; i++)
            {
                var c = cameras[i];
                if (!c.isActiveAndEnabled) continue;
                if (c.gameObject.tag == "MainCamera") return c;
                first ??= c;
            }
            return first;
        }
    }

    internal void Build()
    {
        var list = world.DrawList;
        var screen = world.Screen;
        list.Clear();
        var cam = MainCamera;
        list.ClearColor = Color.Black;
        list.PushClip(screen.viewport);
        // The game screen's own background; the bars outside it stay black.
        var bg = cam?.backgroundColor ?? new Color(0.1f, 0.1f, 0.15f);
        var vp = screen.viewport;
        list.AddQuad(null, new Vector2(vp.xMin, vp.yMin), new Vector2(vp.xMax, vp.yMin), new Vector2(vp.xMax, vp.yMax), new Vector2(vp.xMin, vp.yMax), DrawContext.FullUv, bg, null);
        int background = list.CommandCount - 1;
        Context.Alpha = 1f;
        if (cam != null)
        {
            Context.WorldToWindow = cam.WorldToWindowMatrix();
            // Depth is read once per renderer, not once per comparison; the list is sorted only when something is
            // out of order (a renderer shown, or moved in depth, layer or order), which one pass finds.
            var renderers = worldRenderers;
            bool inOrder = true;
            for (int i = 0; i < renderers.Count; i++)
            {
                var r = renderers[i];
                r.sortDepth = r.transform.WorldDepth();
                if (inOrder && i > 0 && CompareRenderers(renderers[i - 1], r) > 0) inOrder = false;
            }
            if (!inOrder)
            {
                worldRenderers.Sort(rendererOrder);
                SortCount++;
            }
            for (int i = 0; i < worldRenderers.Count; i++)
            {
                var r = worldRenderers[i];
                if (r.isActiveAndEnabled) r.Draw(Context);
            }
        }
        Context.CanvasToWindow = screen.CanvasToWindowMatrix();
        if (!CanvasesInOrder()) canvases.Sort(canvasOrder);
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.isActiveAndEnabled) DrawCanvasTree(c.gameObject, 1f);
        }
        // A backdrop that covers the whole screen opaquely hides the background: filling it as well would cost the
        // card a full screen of pixels every frame for nothing.
        if (list.Commands[background].vertexCount == 6 && list.CoversOpaquely(background + 1, vp)) list.RemoveCommand(background);
        list.PopClip();
    }

    private bool CanvasesInOrder()
    {
        for (int i = 1; i < canvases.Count; i++)
            if (canvases[i - 1].sortingOrder > canvases[i].sortingOrder) return false;
        return true;
    }

    private void DrawCanvasTree(GameObject go, float alpha)
    {
        if (!go.activeInHierarchy) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ICanvasAlpha ca && comps[i].isActiveAndEnabled) alpha *= ca.alpha;
        if (alpha <= 0.001f) return;
        Context.Alpha = alpha;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Renderer r && r.drawsOnCanvas && r.isActiveAndEnabled) r.Draw(Context);
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ICanvasChildrenScope s && comps[i].isActiveAndEnabled) s.BeginChildren(Context);
        var t = go.transform;
        for (int i = 0; i < t.childCount; i++) DrawCanvasTree(t.GetChild(i).gameObject, alpha);
        for (int i = comps.Count - 1; i >= 0; i--)
            if (comps[i] is ICanvasChildrenScope s && comps[i].isActiveAndEnabled) s.EndChildren(Context);
        Context.Alpha = alpha;
    }

    private static int CompareRenderers(Renderer a, Renderer b)
    {
        int c = a.sortingLayer.CompareTo(b.sortingLayer);
        if (c != 0) return c;
        c = a.sortingOrder.CompareTo(b.sortingOrder);
        if (c != 0) return c;
        // Far (larger z) first, so nearer things cover them.
        c = b.sortDepth.CompareTo(a.sortDepth);
        if (c != 0) return c;
        return a.registrationOrder.CompareTo(b.registrationOrder);
    }
}
