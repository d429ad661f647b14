using Raylib_cs;
using TavroParty.Engine.Diagnostics;
using TavroParty.Engine.Rendering;
using RL = Raylib_cs.Raylib;

namespace TavroParty.Engine.Raylib;

/// <summary>
/// Plays a frame's draw list through Raylib's graphics layer: textures go to the card on first use and again
/// when their pixels change; the frame's vertices go to the card in one upload, as they lie in the draw list,
/// and each run of triangles with one texture is one draw of the library's own default shader; clip rectangles
/// nest by intersection and become the scissor. Where vertex arrays are missing, triangles are streamed
/// through the immediate-mode layer instead. Textures whose engine object was collected are freed every few
/// seconds. Call <see cref="Render"/> between BeginDrawing and EndDrawing.
/// </summary>
public sealed unsafe class RaylibRenderBackend : IRenderBackend, IDisposable
{
    private const int Triangles = 4; // the immediate-mode triangle primitive
    private const int SweepEveryFrames = 300;
    private const int VerticesPerChunk = 3 * 512;
    // The default shader's attribute places (position, texture coordinates, colour) and uniform slots.
    private const uint PositionAttribute = 0, TexcoordAttribute = 1, ColorAttribute = 3;
    private const int FloatType = 0x1406;
    private const int UniformVec4 = 3, UniformInt = 4;
    private const int MvpLocation = 6, ColorDiffuseLocation = 12, DiffuseMapLocation = 15;

    private uint vertexArray;
    private uint vertexBuffer;
    private int bufferBytes;
    private bool bulkTried;
    // A scissor change makes the library draw its own batch, which leaves its vertex array and shader unbound.
    private bool bulkBound;

    private readonly List<RaylibTextureHandle> uploaded = new();
    private RectF[] clipStack = new RectF[16];
    private int clipDepth;
    private int framesSinceSweep;

    public int UploadedTextureCount => uploaded.Count;
    /// <summary>Textures uploaded (or re-uploaded) during the last frame.</summary>
    public int UploadsLastFrame { get; private set; }
    /// <summary>Vertices and draw calls handed to the card during the last frame.</summary>
    public int VerticesLastFrame { get; private set; }
    public int DrawCallsLastFrame { get; private set; }

    public void Render(DrawList list, ScreenInfo screen)
    {
        UploadsLastFrame = 0;
        VerticesLastFrame = 0;
        DrawCallsLastFrame = 0;
        // Mirrored pieces (a character's right arm is its left one flipped) turn their triangles over; in 2-D
        // both faces are the front, so nothing may be culled by its winding.
        Rlgl.DisableBackfaceCulling();
        clipDepth = 0;
        var vertices = list.Vertices;
        var commands = list.Commands;
        // A first fill that covers the whole window opaquely makes clearing it first wasted work for the card;
        // a flat one is the clear itself (the same colour, far cheaper than shading every sample).
        int cover = WindowCover(list, screen);
        Raylib_cs.Color flat = default;
        bool flatCover = cover >= 0 && IsFlatFill(list, cover, out flat);
        if (cover < 0) PictureClear.Clear(ToRaylib(list.ClearColor));
        else if (flatCover) PictureClear.Clear(flat);
        bool bulk = PrepareBulk(vertices);
        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            switch (c.kind)
            {
                case DrawCommandKind.Triangles:
                    // The flat cover's quad was painted by the clear.
                    int skip = flatCover && i == cover ? 6 : 0;
                    if (!bulk)
                    {
                        DrawTriangles(vertices.Slice(c.vertexStart + skip, c.vertexCount - skip), c.texture ?? Texture.WhitePixel);
                        break;
                    }
                    // Runs of one texture whose vertices follow on are one draw.
                    var texture = c.texture ?? Texture.WhitePixel;
                    int start = c.vertexStart + skip, count = c.vertexCount - skip;
                    while (i + 1 < commands.Length && commands[i + 1].kind == DrawCommandKind.Triangles
                           && (commands[i + 1].texture ?? Texture.WhitePixel) == texture && commands[i + 1].vertexStart == start + count)
                        count += commands[++i].vertexCount;
                    DrawBulk(texture, start, count, vertices);
                    break;
                case DrawCommandKind.PushClip:
                    PushClip(c.clip);
                    break;
                case DrawCommandKind.PopClip:
                    PopClip();
                    break;
            }
        }
        if (clipDepth > 0)
        {
            Log.Once(LogLevel.Warning, "render.unbalanced-clip", "A frame's draw list left a clip rectangle open; closing it.");
            clipDepth = 0;
            RL.EndScissorMode();
        }
        if (bulk) EndBulk();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        if (++framesSinceSweep >= SweepEveryFrames)
        {
            framesSinceSweep = 0;
            SweepCollected();
        }
    }

    /// <summary>
    /// The first triangle batch, when its first quad covers the whole window opaquely and no clip narrower than
    /// the window is open around it; else -1.
    /// </summary>
    private static int WindowCover(DrawList list, ScreenInfo screen)
    {
        var window = new RectF(0, 0, screen.windowWidth, screen.windowHeight);
        var commands = list.Commands;
        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            if (c.kind == DrawCommandKind.Triangles) return list.CoversOpaquely(i, window) ? i : -1;
            if (c.kind == DrawCommandKind.PushClip
                && (c.clip.xMin > window.xMin || c.clip.yMin > window.yMin || c.clip.xMax < window.xMax || c.clip.yMax < window.yMax))
                return -1;
        }
        return -1;
    }

    /// <summary>Whether a batch's first quad is one flat colour (no picture), and which.</summary>
    private static bool IsFlatFill(DrawList list, int command, out Raylib_cs.Color colour)
    {
        ref readonly var c = ref list.Commands[command];
        var q = list.Vertices.Slice(c.vertexStart, 6);
        colour = ToRaylib(q[0].color);
        if (c.texture != Texture.WhitePixel) return false;
        for (int i = 1; i < q.Length; i++)
            if (!q[i].color.Equals(q[0].color)) return false;
        return true;
    }

    /// <summary>
    /// Uploads the frame's vertices and readies the default shader; false when the bulk path is not available
    /// (no vertex arrays), and the immediate-mode path draws instead.
    /// </summary>
    private bool PrepareBulk(ReadOnlySpan<Vertex> vertices)
    {
        if (!bulkTried)
        {
            bulkTried = true;
            if (sizeof(Vertex) == 32) vertexArray = Rlgl.LoadVertexArray();
            if (vertexArray == 0) Log.Info("render: vertex arrays are not available; drawing through the immediate-mode layer.");
        }
        if (vertexArray == 0) return false;
        // Whatever the library batched before us (nothing, normally) is drawn first, in order.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableVertexArray(vertexArray);
        int bytes = vertices.Length * sizeof(Vertex);
        if (bytes > bufferBytes || vertexBuffer == 0)
        {
            if (vertexBuffer != 0) Rlgl.UnloadVertexBuffer(vertexBuffer);
            bufferBytes = Math.Max(bytes, Math.Max(bufferBytes * 2, 64 * 1024));
            vertexBuffer = Rlgl.LoadVertexBuffer(null, bufferBytes, true);
            // The vertices as the draw list keeps them: position (x, y), texture coordinates, colour as floats.
            Rlgl.SetVertexAttribute(PositionAttribute, 2, FloatType, false, sizeof(Vertex), 0);
            Rlgl.EnableVertexAttribute(PositionAttribute);
            Rlgl.SetVertexAttribute(TexcoordAttribute, 2, FloatType, false, sizeof(Vertex), 8);
            Rlgl.EnableVertexAttribute(TexcoordAttribute);
            Rlgl.SetVertexAttribute(ColorAttribute, 4, FloatType, false, sizeof(Vertex), 16);
            Rlgl.EnableVertexAttribute(ColorAttribute);
        }
        if (bytes > 0)
            fixed (Vertex* p = vertices) Rlgl.UpdateVertexBuffer(vertexBuffer, p, bytes, 0);
        BindBulk();
        return true;
    }

    private void BindBulk()
    {
        Rlgl.EnableVertexArray(vertexArray);
        uint shader = Rlgl.GetShaderIdDefault();
        int* locs = Rlgl.GetShaderLocsDefault();
        Rlgl.EnableShader(shader);
        Rlgl.SetUniformMatrix(locs[MvpLocation], Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection()));
        var white = new System.Numerics.Vector4(1f, 1f, 1f, 1f);
        if (locs[ColorDiffuseLocation] >= 0) Rlgl.SetUniform(locs[ColorDiffuseLocation], &white, UniformVec4, 1);
        // The sampler reads texture unit 0 (set as a plain integer: the library's sampler call claims a unit of its batch).
        int unit = 0;
        if (locs[DiffuseMapLocation] >= 0) Rlgl.SetUniform(locs[DiffuseMapLocation], &unit, UniformInt, 1);
        Rlgl.ActiveTextureSlot(0);
        bulkBound = true;
    }

    private void DrawBulk(Texture texture, int start, int count, ReadOnlySpan<Vertex> vertices)
    {
        int whole = count - count % 3;
        if (whole <= 0) return;
        var handle = Prepare(texture);
        if (!bulkBound) BindBulk();
        Rlgl.EnableTexture(handle.Gpu.Id);
        // An opaque picture drawn opaquely looks the same unblended, and the card need not read what is under it.
        bool unblended = texture.IsOpaque && AllOpaque(vertices.Slice(start, whole));
        if (unblended) Rlgl.DisableColorBlend();
        Rlgl.DrawVertexArray(start, whole);
        if (unblended) Rlgl.EnableColorBlend();
        VerticesLastFrame += whole;
        DrawCallsLastFrame++;
    }

    private static bool AllOpaque(ReadOnlySpan<Vertex> v)
    {
        for (int i = 0; i < v.Length; i++)
            if (v[i].color.A < 1f) return false;
        return true;
    }

    private void EndBulk()
    {
        bulkBound = false;
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    private void DrawTriangles(ReadOnlySpan<Vertex> v, Texture texture)
    {
        var handle = Prepare(texture);
        int whole = v.Length - v.Length % 3;
        for (int start = 0; start < whole; start += VerticesPerChunk)
        {
            int n = Math.Min(VerticesPerChunk, whole - start);
            // Flushes the batch first when these vertices would overflow it; keeps the texture and primitive.
            Rlgl.CheckRenderBatchLimit(n);
            // Starting a primitive of another kind resets the batch's texture to the default one, and
            // changing texture opens a new draw of the previous kind: set it, begin, and set it again.
            Rlgl.SetTexture(handle.Gpu.Id);
            Rlgl.Begin(Triangles);
            Rlgl.SetTexture(handle.Gpu.Id);
            for (int i = start; i < start + n; i++)
            {
                ref readonly var p = ref v[i];
                Rlgl.Color4ub(Byte(p.color.R), Byte(p.color.G), Byte(p.color.B), Byte(p.color.A));
                Rlgl.TexCoord2f(p.uv.X, p.uv.Y);
                Rlgl.Vertex2f(p.position.X, p.position.Y);
            }
            Rlgl.End();
        }
    }

    private static byte Byte(float f) => f <= 0f ? (byte)0 : f >= 1f ? (byte)255 : (byte)(f * 255f + 0.5f);

    private unsafe RaylibTextureHandle Prepare(Texture t)
    {
        var h = t.BackendHandle as RaylibTextureHandle;
        if (h == null)
        {
            Texture2D gpu;
            fixed (byte* p = t.Pixels)
            {
                var image = new Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                gpu = RL.LoadTextureFromImage(image);
            }
            if (gpu.Id == 0) Log.Once(LogLevel.Error, "render.upload." + t.Name, $"Uploading {t} to the graphics card failed; it draws as nothing.");
            h = new RaylibTextureHandle(t, gpu) { Smooth = !t.Smooth, Repeat = !t.Repeat };
            t.BackendHandle = h;
            t.UploadedVersion = t.Version;
            uploaded.Add(h);
            UploadsLastFrame++;
        }
        else if (t.UploadedVersion != t.Version)
        {
            // The size of a texture never changes, so new pixels go into the same card texture.
            RL.UpdateTexture<byte>(h.Gpu, t.Pixels);
            t.UploadedVersion = t.Version;
            UploadsLastFrame++;
        }
        if (h.Smooth != t.Smooth)
        {
            RL.SetTextureFilter(h.Gpu, t.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
            h.Smooth = t.Smooth;
        }
        if (h.Repeat != t.Repeat)
        {
            RL.SetTextureWrap(h.Gpu, t.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
            h.Repeat = t.Repeat;
        }
        return h;
    }

    private void PushClip(RectF r)
    {
        if (clipDepth > 0)
        {
            var top = clipStack[clipDepth - 1];
            float x0 = MathF.Max(r.xMin, top.xMin), y0 = MathF.Max(r.yMin, top.yMin);
            float x1 = MathF.Min(r.xMax, top.xMax), y1 = MathF.Min(r.yMax, top.yMax);
            r = RectF.MinMax(x0, y0, MathF.Max(x0, x1), MathF.Max(y0, y1));
        }
        if (clipDepth == clipStack.Length) Array.Resize(ref clipStack, clipStack.Length * 2);
        clipStack[clipDepth++] = r;
        ApplyScissor(r);
    }

    private void PopClip()
    {
        if (clipDepth == 0) return;
        clipDepth--;
        if (clipDepth > 0) ApplyScissor(clipStack[clipDepth - 1]);
        else
        {
            bulkBound = false;
            RL.EndScissorMode();
        }
    }

    private void ApplyScissor(RectF r)
    {
        bulkBound = false;
        int x = (int)MathF.Floor(r.xMin), y = (int)MathF.Floor(r.yMin);
        int w = Math.Max(0, (int)MathF.Ceiling(r.xMax) - x), h = Math.Max(0, (int)MathF.Ceiling(r.yMax) - y);
        // Starting a scissor flushes what was batched under the previous one.
        RL.BeginScissorMode(x, y, w, h);
    }

    /// <summary>Frees card textures whose engine texture has been collected.</summary>
    public int SweepCollected()
    {
        int freed = 0;
        for (int i = uploaded.Count - 1; i >= 0; i--)
        {
            if (uploaded[i].Owner.TryGetTarget(out _)) continue;
            RL.UnloadTexture(uploaded[i].Gpu);
            uploaded.RemoveAt(i);
            freed++;
        }
        return freed;
    }

    public void Dispose()
    {
        if (vertexBuffer != 0) Rlgl.UnloadVertexBuffer(vertexBuffer);
        if (vertexArray != 0) Rlgl.UnloadVertexArray(vertexArray);
        vertexBuffer = vertexArray = 0;
        bufferBytes = 0;
        bulkTried = false;
        foreach (var h in uploaded)
        {
            RL.UnloadTexture(h.Gpu);
            if (h.Owner.TryGetTarget(out var t) && t.BackendHandle == h)
            {
                t.BackendHandle = null;
                t.UploadedVersion = -1;
            }
        }
        uploaded.Clear();
    }

    internal static Raylib_cs.Color ToRaylib(Color c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));
}
