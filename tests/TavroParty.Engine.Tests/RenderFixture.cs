using System.Numerics;
using TavroParty.Engine.Hosting;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Rendering;

namespace TavroParty.Engine.Tests;

/// <summary>A headless world with a camera at the origin showing 10 world units of height, and draw-list readers.</summary>
internal static class RenderFixture
{
    public static HeadlessHost HostWithCamera(int windowWidth = 540, int windowHeight = 960, int seed = 0)
    {
        var host = new HeadlessHost(seed, windowWidth, windowHeight);
        var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.orthographicSize = 5f;
        return host;
    }

    /// <summary>A texture whose pixels nobody reads: the headless world only records what would be drawn.</summary>
    public static Texture BlankTexture(int w, int h, string name = "blank") => new(name, w, h, new byte[w * h * 4]);

    public static T Add<T>(string name, Vector3 position, T component) where T : Component
    {
        var go = new GameObject(name);
        go.transform.localPosition = position;
        go.AddComponent(component);
        return component;
    }

    /// <summary>Every vertex drawn for a source this frame, in order.</summary>
    public static Vertex[] VerticesOf(DrawList list, object source)
    {
        var result = new List<Vertex>();
        var vertices = list.Vertices;
        foreach (var c in list.Commands)
            if (c.kind == DrawCommandKind.Triangles && c.source == source)
                result.AddRange(vertices.Slice(c.vertexStart, c.vertexCount).ToArray());
        return result.ToArray();
    }

    /// <summary>The sources of triangle batches in draw order, the frame's own background left out.</summary>
    public static List<object> DrawOrder(DrawList list)
    {
        var order = new List<object>();
        foreach (var c in list.Commands)
            if (c.kind == DrawCommandKind.Triangles && c.source != null && (order.Count == 0 || order[^1] != c.source))
                order.Add(c.source);
        return order;
    }

    public static List<Texture?> TexturesOf(DrawList list, object source)
    {
        var result = new List<Texture?>();
        foreach (var c in list.Commands)
            if (c.kind == DrawCommandKind.Triangles && c.source == source)
                for (int i = 0; i < c.vertexCount / 6; i++) result.Add(c.texture);
        return result;
    }
}
