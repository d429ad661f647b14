using System.Numerics;

namespace TavroParty.Engine.Rendering;

/// <summary>
/// Everything one frame draws, in order: triangles in window pixels grouped by texture. Built by the world,
/// played by the backend; its buffers are reused every frame.
/// </summary>
public sealed class DrawList
{
    private Vertex[] vertices = new Vertex[8192];
    private DrawCommand[] commands = new DrawCommand[1024];

    public int VertexCount { get; private set; }
    public int CommandCount { get; private set; }
    public Color ClearColor { get; set; } = Color.Black;

    public ReadOnlySpan<Vertex> Vertices => vertices.AsSpan(0, VertexCount);
    public ReadOnlySpan<DrawCommand> Commands => commands.AsSpan(0, CommandCount);

    public void Clear()
    {
        // Drop references so textures and sources of the last frame can be collected.
        Array.Clear(commands, 0, CommandCount);
        VertexCount = 0;
        CommandCount = 0;
    }

    private ref DrawCommand NewCommand()
    {
        if (CommandCount == commands.Length) Array.Resize(ref commands, commands.Length * 2);
        return ref commands[CommandCount++];
    }

    private void Reserve(int n)
    {
        if (VertexCount + n > vertices.Length) Array.Resize(ref vertices, Math.Max(vertices.Length * 2, VertexCount + n));
    }

    /// <summary>Adds triangles; merges with the previous batch when texture and source allow.</summary>
    public Span<Vertex> AddTriangles(Texture? texture, int vertexCount, object? source)
    {
        Reserve(vertexCount);
        var start = VertexCount;
        VertexCount += vertexCount;
        var tex = texture ?? Texture.WhitePixel;
        if (CommandCount > 0)
        {
            ref var last = ref commands[CommandCount - 1];
            if (last.kind == DrawCommandKind.Triangles && last.texture == tex && last.source == source && last.vertexStart + last.vertexCount == start)
            {
                last.vertexCount += vertexCount;
                return vertices.AsSpan(start, vertexCount);
            }
        }
        ref var c = ref NewCommand();
        c.kind = DrawCommandKind.Triangles;
        c.texture = tex;
        c.vertexStart = start;
        c.vertexCount = vertexCount;
        c.source = source;
        return vertices.AsSpan(start, vertexCount);
    }

    /// <summary>A textured quad given by its four corners in window pixels: top-left, top-right, bottom-right, bottom-left.</summary>
    public void AddQuad(Texture? texture, Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl, RectF uv, Color color, object? source)
    {
        var v = AddTriangles(texture, 6, source);
        var uvTL = new Vector2(uv.X, uv.Y);
        var uvTR = new Vector2(uv.X + uv.Width, uv.Y);
        var uvBR = new Vector2(uv.X + uv.Width, uv.Y + uv.Height);
        var uvBL = new Vector2(uv.X, uv.Y + uv.Height);
        v[0] = new Vertex(tl, uvTL, color);
        v[1] = new Vertex(bl, uvBL, color);
        v[2] = new Vertex(br, uvBR, color);
        v[3] = new Vertex(tl, uvTL, color);
        v[4] = new Vertex(br, uvBR, color);
        v[5] = new Vertex(tr, uvTR, color);
    }

    public void PushClip(RectF windowRect)
    {
        ref var c = ref NewCommand();
        c.kind = DrawCommandKind.PushClip;
        c.clip = windowRect;
    }

    public void PopClip()
    {
        ref var c = ref NewCommand();
        c.kind = DrawCommandKind.PopClip;
    }

    /// <summary>Whether anything drawn this frame came from the given source.</summary>
    public bool Drew(object source)
    {
        for (int i = 0; i < CommandCount; i++) if (commands[i].source == source) return true;
        return false;
    }
}
