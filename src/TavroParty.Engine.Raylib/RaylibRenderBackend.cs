using Raylib_cs;
using TavroParty.Engine.Diagnostics;
using TavroParty.Engine.Rendering;
using RL = Raylib_cs.Raylib;

namespace TavroParty.Engine.Raylib;

/// <summary>
/// Plays a frame's draw list through Raylib's immediate-mode layer: textures go to the card on first use
/// and again when their pixels change; triangles are streamed in batches; clip rectangles nest by
/// intersection and become the scissor. Textures whose engine object was collected are freed every few seconds.
/// Call <see cref="Render"/> between BeginDrawing and EndDrawing.
/// </summary>
public sealed class RaylibRenderBackend : IRenderBackend, IDisposable
{
    private const int Triangles = 4; // the immediate-mode triangle primitive
    private const int SweepEveryFrames = 300;
    private const int VerticesPerChunk = 3 * 512;

    private readonly List<RaylibTextureHandle> uploaded = new();
    private RectF[] clipStack = new RectF[16];
    private int clipDepth;
    private int framesSinceSweep;

    public int UploadedTextureCount => uploaded.Count;
    /// <summary>Textures uploaded (or re-uploaded) during the last frame.</summary>
    public int UploadsLastFrame { get; private set; }

    public void Render(DrawList list, ScreenInfo screen)
    {
        UploadsLastFrame = 0;
        // Mirrored pieces (a character's right arm is its left one flipped) turn their triangles over; in 2-D
        // both faces are the front, so nothing may be culled by its winding.
        Rlgl.DisableBackfaceCulling();
        RL.ClearBackground(ToRaylib(list.ClearColor));
        clipDepth = 0;
        var vertices = list.Vertices;
        var commands = list.Commands;
        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            switch (c.kind)
            {
                case DrawCommandKind.Triangles:
                    DrawTriangles(vertices.Slice(c.vertexStart, c.vertexCount), c.texture ?? Texture.WhitePixel);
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
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        if (++framesSinceSweep >= SweepEveryFrames)
        {
            framesSinceSweep = 0;
            SweepCollected();
        }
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
        else RL.EndScissorMode();
    }

    private static void ApplyScissor(RectF r)
    {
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

    private static Raylib_cs.Color ToRaylib(Color c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));
}
