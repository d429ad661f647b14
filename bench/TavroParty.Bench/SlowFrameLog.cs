using System.Globalization;
using TavroParty.Engine.Raylib;

namespace TavroParty.Bench;

/// <summary>
/// With TAVRO_BENCH_SLOW_MS set (a number of milliseconds), prints every timed window frame slower than that to
/// standard error with its parts: the game's update (input and the world's frame, which builds the draw list),
/// handing the draw list to the card, presenting, and what happened in it: collections, methods compiled,
/// textures uploaded, vertices and draw calls. Off by default, so the figures are not disturbed by printing.
/// </summary>
public sealed class SlowFrameLog
{
    private readonly string scene;
    private readonly double thresholdMs = double.NaN;
    private int collections0, collections2;
    private long jitted;

    public SlowFrameLog(string scene)
    {
        this.scene = scene;
        var v = Environment.GetEnvironmentVariable("TAVRO_BENCH_SLOW_MS");
        if (v != null) thresholdMs = double.Parse(v, CultureInfo.InvariantCulture);
        Skip();
    }

    /// <summary>A frame not timed: only the counters move on.</summary>
    public void Skip()
    {
        if (double.IsNaN(thresholdMs)) return;
        collections0 = GC.CollectionCount(0);
        collections2 = GC.CollectionCount(2);
        jitted = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: false);
    }

    public void Frame(int index, DesktopHost h, long bytes)
    {
        if (double.IsNaN(thresholdMs)) return;
        double ms = h.LastFrameSeconds * 1000.0;
        if (ms > thresholdMs)
        {
            var b = h.Backend!;
            Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"slow {scene} #{index}: {ms:0.00} ms = update {h.LastUpdateSeconds * 1000:0.00} + draw {h.LastDrawSeconds * 1000:0.00} + present {h.LastPresentSeconds * 1000:0.00} + rest {(h.LastFrameSeconds - h.LastUpdateSeconds - h.LastDrawSeconds - h.LastPresentSeconds) * 1000:0.00}; " +
                $"gc0 +{GC.CollectionCount(0) - collections0} gc2 +{GC.CollectionCount(2) - collections2} jit +{System.Runtime.JitInfo.GetCompiledMethodCount(false) - jitted} " +
                $"uploads {b.UploadsLastFrame} vertices {b.VerticesLastFrame} draws {b.DrawCallsLastFrame} bytes {bytes}"));
        }
        Skip();
        if (index == 300 && Environment.GetEnvironmentVariable("TAVRO_BENCH_DUMP") == "1") Dump(h.World.DrawList);
        if (index == 300 && Environment.GetEnvironmentVariable("TAVRO_BENCH_SHOT") is { } shot) h.RequestScreenshot(shot + "-" + scene + ".png");
    }

    private static void Dump(TavroParty.Engine.Rendering.DrawList list)
    {
        var v = list.Vertices;
        double total = 0;
        foreach (var c in list.Commands)
        {
            if (c.kind != TavroParty.Engine.Rendering.DrawCommandKind.Triangles) { Console.Error.WriteLine($"  {c.kind} {c.clip}"); continue; }
            double area = 0;
            for (int i = c.vertexStart; i + 2 < c.vertexStart + c.vertexCount; i += 3)
            {
                var a = v[i].position; var b2 = v[i + 1].position; var d = v[i + 2].position;
                area += Math.Abs((b2.X - a.X) * (d.Y - a.Y) - (d.X - a.X) * (b2.Y - a.Y)) / 2;
            }
            total += area;
            Console.Error.WriteLine($"  {c.texture?.Name} {c.texture?.Width}x{c.texture?.Height} verts {c.vertexCount} pixels {area:0} src {c.source?.GetType().Name} {(c.source as TavroParty.Engine.Objects.Component)?.gameObject.name}");
        }
        Console.Error.WriteLine($"  total pixels {total:0}");
    }
}
