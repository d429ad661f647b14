using System.Diagnostics;
using RL = Raylib_cs.Raylib;

namespace TavroParty.Engine.Raylib;

/// <summary>
/// The F3 overlay: frame time, frames per second, garbage collections per generation and managed bytes
/// allocated per frame. Its text is rebuilt four times a second, so showing it costs the frame almost nothing.
/// </summary>
internal sealed class DebugOverlay
{
    private const double RefreshSeconds = 0.25;
    private readonly Stopwatch sinceRefresh = Stopwatch.StartNew();
    private string text = "";
    private int frames;
    private double frameMsTotal;
    private double frameMsWorst;
    private double workMsTotal;
    private long allocatedTotal;

    public bool Visible { get; set; }

    /// <summary>
    /// Counts one frame: its wall time, the part spent working (update and drawing, without waiting for the
    /// display) and the managed bytes the main thread allocated during it.
    /// </summary>
    public void Record(double frameMs, double workMs, long allocatedBytes)
    {
        frames++;
        frameMsTotal += frameMs;
        workMsTotal += workMs;
        frameMsWorst = Math.Max(frameMsWorst, frameMs);
        allocatedTotal += allocatedBytes;
        if (!Visible || sinceRefresh.Elapsed.TotalSeconds < RefreshSeconds) return;
        double avg = frameMsTotal / frames;
        text = $"frame {avg:0.00} ms (worst {frameMsWorst:0.00})\nwork {workMsTotal / frames:0.00} ms, fps {1000.0 / avg:0}\n" +
               $"gc {GC.CollectionCount(0)} / {GC.CollectionCount(1)} / {GC.CollectionCount(2)}\n" +
               $"alloc {allocatedTotal / frames} B/frame";
        frames = 0;
        frameMsTotal = 0;
        frameMsWorst = 0;
        workMsTotal = 0;
        allocatedTotal = 0;
        sinceRefresh.Restart();
    }

    public void Draw()
    {
        if (!Visible || text.Length == 0) return;
        RL.DrawRectangle(4, 4, 250, 92, new Raylib_cs.Color(0, 0, 0, 170));
        RL.DrawText(text, 10, 10, 18, new Raylib_cs.Color(255, 255, 255, 255));
    }
}
