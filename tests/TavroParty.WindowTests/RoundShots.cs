using System.Numerics;
using TavroParty.Engine;
using TavroParty.Engine.Rendering;

namespace TavroParty.WindowTests;

/// <summary>What the round window tests look for in their screenshots, on the default window (the 1080 × 1920 canvas at half size, no letter-box).</summary>
internal static class RoundShots
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(300);

    public static Vector2 CanvasToWindow(float x, float y) => new(x / 2f, 960f - y / 2f);

    /// <summary>
    /// Plays a kept round script from assets/scripts in the game's window, from a fresh data folder (with the
    /// further options given, a start rank say), and returns its screenshots by name, each kept under
    /// artifacts/screenshots.
    /// </summary>
    public static Dictionary<string, Screenshot> PlayKeptScript(string scriptName, string[] shotNames, params string[] options) =>
        PlayKeptScript(scriptName, shotNames, out _, options);

    /// <summary>As above, also naming the folder the shots (and the layout notes beside them) were written to.</summary>
    public static Dictionary<string, Screenshot> PlayKeptScript(string scriptName, string[] shotNames, out string dir, params string[] options)
    {
        dir = Path.Combine(Path.GetTempPath(), "tavro-" + Path.GetFileNameWithoutExtension(scriptName) + "-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var script = Path.Combine(GameProcess.RepositoryRoot, "assets", "scripts", scriptName);
        string[] args = ["--script", script, "--data-dir", Path.Combine(dir, "data"), .. options];
        var result = GameProcess.Run(dir, Timeout, args);
        Assert.True(result.ExitCode == 0, $"the game exited with {result.ExitCode}:\n{result.Errors}");

        var shots = new Dictionary<string, Screenshot>();
        foreach (var name in shotNames)
        {
            var png = Path.Combine(dir, name);
            Assert.True(File.Exists(png), $"no screenshot {name}:\n{result.Output}\n{result.Errors}");
            GameProcess.KeepArtefact(png, name);
            shots[name] = new Screenshot(png);
        }
        return shots;
    }

    public static bool Green(Rgba32 p) => p.G > p.R + 60 && p.G > p.B + 40;
    public static bool Blue(Rgba32 p) => p.B > p.R + 60 && p.B > p.G + 20;

    /// <summary>Pixels of a kind inside the middle half of a button of the given canvas centre and size.</summary>
    public static int InButton(Screenshot shot, float cx, float cy, float w, float h, Func<Rgba32, bool> test)
    {
        var c = CanvasToWindow(cx, cy);
        return shot.Count((int)(c.X - w / 4f), (int)(c.Y - h / 4f), (int)(c.X + w / 4f), (int)(c.Y + h / 4f), test);
    }

    /// <summary>The end screen: green play again above blue home.</summary>
    public static void AssertEndScreen(Screenshot end)
    {
        int again = InButton(end, 540f, 595f, 640f, 150f, Green);
        int home = InButton(end, 540f, 405f, 640f, 150f, Blue);
        Assert.True(again > 8000, $"PLAY AGAIN button: {again} green pixels");
        Assert.True(home > 8000, $"HOME button: {home} blue pixels");
    }
}

/// <summary>
/// The layout note the game writes beside a scripted screenshot: where Tavro's bubble was and the canvas
/// rectangles of the round's character and watched play area at that frame.
/// </summary>
internal sealed class LayoutNote
{
    public RectF? bubble;
    public readonly List<RectF> characters = new();
    public readonly List<RectF> play = new();

    public static LayoutNote Beside(string png)
    {
        var path = Path.ChangeExtension(png, ".layout");
        Assert.True(File.Exists(path), $"no layout note beside {Path.GetFileName(png)}");
        var note = new LayoutNote();
        foreach (var line in File.ReadAllLines(path))
        {
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 5) continue;
            var v = parts.Skip(1).Select(x => float.Parse(x, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
            var r = new RectF(v[0], v[1], v[2], v[3]);
            if (parts[0] == "bubble") note.bubble = r;
            else if (parts[0] == "character") note.characters.Add(r);
            else if (parts[0] == "play") note.play.Add(r);
        }
        return note;
    }

    private static bool Overlap(RectF a, RectF b) => a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    /// <summary>
    /// On every one of the shots Tavro's bubble, where shown, overlaps neither the character nor the play area
    /// watched; on <paramref name="mustSpeak"/> both the bubble and the character are on screen.
    /// </summary>
    public static void AssertBubbleClearOfTheRound(string dir, IEnumerable<string> shots, string mustSpeak)
    {
        var problems = new List<string>();
        foreach (var shot in shots)
        {
            var note = Beside(Path.Combine(dir, shot));
            if (shot == mustSpeak && note.characters.Count == 0) problems.Add($"{shot}: no character on screen");
            if (shot == mustSpeak && note.bubble == null) problems.Add($"{shot}: Tavro's bubble is not shown");
            if (note.bubble is not { } b) continue;
            foreach (var c in note.characters)
                if (Overlap(b, c)) problems.Add($"{shot}: the bubble {b} covers the character {c}");
            foreach (var p in note.play)
                if (Overlap(b, p)) problems.Add($"{shot}: the bubble {b} covers the play area {p}");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
