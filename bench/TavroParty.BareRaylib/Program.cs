using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

// Two small programs on the window library alone, for the benchmarks to run beside the game:
//   hello            open a 540×960 window, draw one frame with a line of text, report the time from process start, close
//   quads N [frames] draw N textured quads a frame (four textures, a sway like the frame bench's sprites), report frame times
//   ceiling          the most quads whose median frame stays within 16.7 ms
// Window flags match the game's: resizable, 4× multisampling, vsync off, no frame cap.
var mode = args.Length > 0 ? args[0] : "hello";
RL.SetTraceLogLevel(TraceLogLevel.Warning);
RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
double startMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
RL.InitWindow(540, 960, "bare");
if (Environment.GetEnvironmentVariable("TAVRO_STARTUP_TRACE") == "1")
    Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"trace main {startMs:0.0}\ntrace window-open {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:0.0}"));
try
{
    switch (mode)
    {
        case "hello":
        {
            RL.BeginDrawing();
            RL.ClearBackground(Color.RayWhite);
            RL.DrawText("hello", 200, 460, 40, Color.DarkGray);
            RL.EndDrawing();
            double ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"startup first-frame {ms:0}"));
            return 0;
        }
        case "quads":
        {
            int n = int.Parse(args[1], CultureInfo.InvariantCulture);
            int frames = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 600;
            using var scene = new Quads(n);
            var times = scene.Run(120, frames);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frame median {Quads.Median(times):0.000} p99 {Quads.Percentile(times, 0.99):0.000}"));
            return 0;
        }
        case "ceiling":
        {
            const double budget = 1000.0 / 60.0;
            double MedianOf(int n)
            {
                using var scene = new Quads(n);
                double m = Quads.Median(scene.Run(30, 90));
                Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {n} quads: median {m:0.00} ms"));
                return m;
            }
            int low = 0, high = 4000;
            while (MedianOf(high) <= budget) { low = high; high *= 2; }
            for (int step = 0; step < 5 && high - low > 1; step++)
            {
                int mid = low + (high - low) / 2;
                if (MedianOf(mid) <= budget) low = mid; else high = mid;
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ceiling {low}"));
            return 0;
        }
        default:
            Console.Error.WriteLine("usage: TavroParty.BareRaylib hello | quads N [frames] | ceiling");
            return 2;
    }
}
finally
{
    RL.CloseWindow();
}

/// <summary>N quads laid out like the frame bench's sprites (50 columns at 2,000, denser beyond), each swaying a little.</summary>
internal sealed class Quads : IDisposable
{
    private readonly Texture2D[] textures = new Texture2D[4];
    private readonly Vector2[] home;
    // Drawn in the frame bench's order (its four sorting orders, then far before near, then creation), so the
    // runs of one texture are the ones the engine draws.
    private readonly int[] order;
    private readonly Color[] tints = { new(255, 92, 138, 255), new(46, 196, 182, 255), new(255, 210, 63, 255), new(176, 107, 255, 255) };
    private const float PixelsPerUnit = 96f; // the 960-pixel window shows ten units, as the bench camera does
    private const float Size = 0.32f * PixelsPerUnit;

    public Quads(int n)
    {
        textures[0] = Make(RL.GenImageGradientRadial(64, 64, 0.5f, Color.White, Color.Blank));
        textures[1] = Make(RL.GenImageColor(64, 48, Color.White));
        textures[2] = Make(RL.GenImageGradientRadial(32, 32, 0.2f, Color.White, Color.Blank));
        textures[3] = Make(RL.GenImageChecked(64, 64, 16, 16, Color.White, Color.Gray));
        home = new Vector2[n];
        float density = MathF.Sqrt(MathF.Max(1f, n / 2000f));
        int columns = (int)MathF.Ceiling(50 * density);
        float dx = 0.105f / density, dy = 0.23f / density;
        for (int i = 0; i < n; i++)
        {
            // World units to window pixels: x from the centre, y up from the middle.
            float x = -2.6f + (i % columns) * dx, y = -4.6f + (i / columns) * dy;
            home[i] = new Vector2(270f + x * PixelsPerUnit, 480f - y * PixelsPerUnit);
        }
        order = Enumerable.Range(0, n).OrderBy(i => i % 4).ThenByDescending(i => i % 7).ThenBy(i => i).ToArray();
    }

    private static Texture2D Make(Image image)
    {
        var t = RL.LoadTextureFromImage(image);
        RL.UnloadImage(image);
        RL.SetTextureFilter(t, TextureFilter.Bilinear);
        return t;
    }

    public double[] Run(int warmup, int frames)
    {
        var times = new double[frames];
        var clock = Stopwatch.StartNew();
        double last = 0, time = 0;
        for (int f = 0; f < warmup + frames; f++)
        {
            time += 1.0 / 60.0;
            RL.BeginDrawing();
            RL.ClearBackground(new Color(26, 26, 38, 255));
            for (int k = 0; k < order.Length; k++)
            {
                int i = order[k];
                float t = (float)time + i * 0.37f;
                var at = home[i] + new Vector2(MathF.Sin(t * 2f) * 0.05f, -MathF.Cos(t * 3f) * 0.05f) * PixelsPerUnit;
                var tex = textures[i % 4];
                var source = new Rectangle(0, 0, i % 2 == 0 ? -tex.Width : tex.Width, tex.Height);
                RL.DrawTexturePro(tex, source, new Rectangle(at.X, at.Y, Size, Size), new Vector2(Size / 2, Size / 2), 0f, tints[i % 4]);
            }
            RL.EndDrawing();
            double now = clock.Elapsed.TotalMilliseconds;
            if (f >= warmup) times[f - warmup] = now - last;
            last = now;
        }
        return times;
    }

    public static double Median(double[] v) => Percentile(v, 0.5);

    public static double Percentile(double[] v, double p)
    {
        var s = (double[])v.Clone();
        Array.Sort(s);
        return s[Math.Clamp((int)Math.Ceiling(p * s.Length) - 1, 0, s.Length - 1)];
    }

    public void Dispose()
    {
        foreach (var t in textures) RL.UnloadTexture(t);
    }
}
