/*
 * Measures what one frame of a busy scroll-list screen costs without a window, next to a frame of
 * an empty world. Run builds the screen once and takes it through three states in turn: idle,
 * dragged and gliding. Measure does the same for each case: it warms up, steps the host for a
 * fixed number of frames, and returns time, allocation and collection figures. A small callback
 * before each step supplies the input that keeps the case going. The cases share one host, so each
 * starts from the state the last one left.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using TavroParty.Engine;
using TavroParty.Engine.Hosting;
using TavroParty.Engine.UI;

namespace TavroParty.Bench;

/// <summary>
/// Frame cost of a menu screen: 200 user-interface elements (row panels, icons, labels and buttons in a
/// scroll list) on the headless host, idle, while a finger drags the list, and while it glides after a fling,
/// against an empty world in the same run; with managed bytes allocated per frame.
/// </summary>
public static class UiBench
{
    /// <summary>
    /// Each row adds five counted elements, so 40 rows make the 200 that the printed labels name.
    /// </summary>
    private const int Rows = 40;
    private const int FramesPerRun = 600;
    /// <summary>
    /// Odd, so that index Runs / 2 = 4 is the true middle of the nine sorted runs.
    /// </summary>
    private const int Runs = 9;

    public static void Run()
    {
        Console.WriteLine($"UI frame cost ({Environment.ProcessorCount} cores, .NET {Environment.Version}), 540×960 window, median of {Runs} runs of {FramesPerRun} frames");
        Console.WriteLine();

        var empty = new HeadlessHost();
        var baseline = Measure(empty, _ => { });

        // BuildScreen is given no host, yet its screen is stepped and drawn by this one, so the
        // host has to be created first.
        var host = new HeadlessHost();
        var (list, graphics, elements) = BuildScreen();
        host.Step(10);
        var idle = Measure(host, _ => { });

        float y = 400;
        float dir = 1;
        host.PointerDown(new Vector2(540, y));
        // Gives the press a frame of its own before the first move arrives.
        host.Step();
        var dragging = Measure(host, h =>
        {
            // Back and forth over the list so it never runs into an end.
            y += dir * 6f;
            // Starting at 400 in steps of 6, y first passes the upper bound at 1402 and turns,
            // then turns again at 394. The variables live outside the callback, so the path
            // carries on from warm-up into the timed runs.
            if (y > 1400 || y < 400) dir = -dir;
            h.PointerMove(new Vector2(540, y));
        });
        host.PointerUp(new Vector2(540, y));
        // Lets the speed left from the drag die down before the next case begins.
        host.Step(300);

        var gliding = Measure(host, h =>
        {
            // Any 600 frames in a row hold five multiples of 120, so each run gets the same number
            // of flings.
            if (h.World.Time.frameCount % 120 != 0) return;
            // A fling every two seconds keeps the list moving under inertia.
            list.verticalNormalizedPosition = 0.5f;
            list.velocity = new Vector2(0, 2500f);
        });

        // Read after the last case, so this is the count of the final gliding frame, not an
        // average.
        int vertices = host.World.DrawList.VertexCount;
        Console.WriteLine($"Screen: {elements} elements ({graphics} graphics), {vertices} vertices per frame.");
        Console.WriteLine();
        Console.WriteLine("| case | frame µs | × empty | bytes allocated / frame | GC (gen0) in run |");
        Console.WriteLine("|---|---|---|---|---|");
        Row("empty world (baseline)", baseline, baseline);
        Row("200 elements, idle", idle, baseline);
        Row("200 elements, finger dragging the list", dragging, baseline);
        Row("200 elements, list gliding (inertia)", gliding, baseline);
    }

    /// <summary>
    /// The element count is kept by hand, while the graphics count comes from the components found
    /// under the canvas, so the two can differ.
    /// </summary>
    private static (ScrollRect list, int graphics, int elements) BuildScreen()
    {
        var canvas = UIBuilder.Canvas();
        var list = UIBuilder.ScrollList(canvas.transform, "Leaders", spacing: 8, padding: Insets.All(12))
            .At(Anchors.Bottom, new Vector2(0, 80), new Vector2(1040, 1600));
        int elements = 0;
        for (int i = 0; i < Rows; i++)
        {
            var row = UIBuilder.Box(list.content!, $"Row{i}", i % 2 == 0 ? Color.FromHex("#2b3a55") : Color.FromHex("#33456a"), new Vector2(1000, 150));
            UIBuilder.Box(row.transform, "Portrait", Color.FromHex("#ffd166"), new Vector2(120, 120)).At(Anchors.Left, new Vector2(16, 0), new Vector2(120, 120));
            UIBuilder.Label(row.transform, "Name", $"Player number {i + 1}", 44, alignment: Alignment.Left).Stretched(160, 70, 260, 10);
            var score = UIBuilder.Label(row.transform, "Score", (12345 * (Rows - i)).ToString("#,##0", CultureInfo.InvariantCulture), 40, Color.FromHex("#c7d2fe"), Alignment.Left).Stretched(160, 10, 260, 80);
            score.outlineWidth = 2;
            UIBuilder.Button(row.transform, "Challenge", "Go", null, new Vector2(200, 110)).At(Anchors.Right, new Vector2(-16, 0), new Vector2(200, 110));
            // The row box, portrait, name, score and button. Change this together with the calls
            // above.
            elements += 5;
        }
        return (list, canvas.gameObject.GetComponentsInChildren<Graphic>().Count, elements);
    }

    /// <summary>
    /// The three figures are summed up differently: a median time, the highest allocation of any
    /// run, and the collections of all runs together.
    /// </summary>
    private readonly record struct Result(double MicrosPerFrame, double BytesPerFrame, int Collections);

    private static Result Measure(HeadlessHost host, Action<HeadlessHost> perFrame)
    {
        // Warm-up so the optimised code is what gets timed and every buffer has grown to size.
        for (int i = 0; i < 600; i++) { perFrame(host); host.Step(); }
        var micros = new double[Runs];
        var bytes = new double[Runs];
        // Taken after the warm-up and the array allocations, so neither adds to the count.
        int gen0 = GC.CollectionCount(0);
        for (int r = 0; r < Runs; r++)
        {
            // Counts this thread only; allocations on other threads do not show up.
            long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < FramesPerRun; i++) { perFrame(host); host.Step(); }
            micros[r] = Stopwatch.GetElapsedTime(start).TotalMicroseconds / FramesPerRun;
            bytes[r] = (GC.GetAllocatedBytesForCurrentThread() - allocatedBefore) / (double)FramesPerRun;
        }
        Array.Sort(micros);
        Array.Sort(bytes);
        // After the sort the last entry is the largest, so a reported 0 bytes means that none of
        // the nine runs allocated.
        return new Result(micros[Runs / 2], bytes[Runs - 1], GC.CollectionCount(0) - gen0);
    }

    private static void Row(string name, Result r, Result baseline) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"| {name} | {r.MicrosPerFrame:0.0} | {r.MicrosPerFrame / baseline.MicrosPerFrame:0.0} | {r.BytesPerFrame:0.#} | {r.Collections} |"));
}
