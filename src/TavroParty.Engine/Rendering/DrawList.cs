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

    /// <summary>
    /// Whether the first quad of the given triangle batch is an opaque picture, fully opaque in its colour too,
    /// covering the whole rectangle: then nothing drawn before it inside that rectangle can show.
    /// </summary>
    public bool CoversOpaquely(int command, RectF rect)
    {
        if (command < 0 || command >= CommandCount) return false;
        ref readonly var c = ref commands[command];
        if (c.kind != DrawCommandKind.Triangles || c.vertexCount < 6 || c.texture == null) return false;
        var q = vertices.AsSpan(c.vertexStart, 6);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (ref readonly var v in q)
        {
            if (v.color.A < 1f) return false;
            x0 = MathF.Min(x0, v.position.X); y0 = MathF.Min(y0, v.position.Y);
            x1 = MathF.Max(x1, v.position.X); y1 = MathF.Max(y1, v.position.Y);
        }
        // Rounding leaves edges a hair inside; no sample of a pixel lies that close to its edge.
        if (x0 > rect.xMin + CoverSlack || y0 > rect.yMin + CoverSlack || x1 < rect.xMax - CoverSlack || y1 < rect.yMax - CoverSlack) return false;
        // An unturned rectangle: each triangle takes three of its corners, and the two leave out opposite
        // corners, so they meet along a diagonal and cover it all.
        int left0 = LeftOutCorner(q[..3], x0, y0, x1, y1), left1 = LeftOutCorner(q[3..], x0, y0, x1, y1);
        // The picture last: finding out whether it is opaque reads its pixels once.
        return left0 >= 0 && left1 >= 0 && (left0 ^ left1) == 3 && c.texture.IsOpaque;
    }

    private const float CoverSlack = 1f / 64f;

    /// <summary>The corner (bit 0: right, bit 1: bottom) a triangle on three corners of the rectangle leaves out, or -1.</summary>
    private static int LeftOutCorner(ReadOnlySpan<Vertex> t, float x0, float y0, float x1, float y1)
    {
        int seen = 0;
        foreach (ref readonly var v in t)
        {
            int corner;
            if (v.position.X - x0 < CoverSlack) corner = 0;
            else if (x1 - v.position.X < CoverSlack) corner = 1;
            else return -1;
            if (y1 - v.position.Y < CoverSlack) corner |= 2;
            else if (v.position.Y - y0 >= CoverSlack) return -1;
            seen |= 1 << corner;
        }
        return System.Numerics.BitOperations.PopCount((uint)seen) == 3 ? System.Numerics.BitOperations.TrailingZeroCount(~seen & 15) : -1;
    }

    /// <summary>Takes a command out of the list; its vertices stay where they are, unused.</summary>
    public void RemoveCommand(int index)
    {
        if (index < 0 || index >= CommandCount) throw new ArgumentOutOfRangeException(nameof(index));
        Array.Copy(commands, index + 1, commands, index, CommandCount - index - 1);
        commands[--CommandCount] = default;
    }

    /// <summary>Whether anything drawn this frame came from the given source.</summary>
    public bool Drew(object source)
    {
        for (int i = 0; i < CommandCount; i++) if (commands[i].source == source) return true;
        return false;
    }
}
