using System.Numerics;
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
    public static Dictionary<string, Screenshot> PlayKeptScript(string scriptName, string[] shotNames, params string[] options)
    {
        var dir = Path.Combine(Path.GetTempPath(), "tavro-" + Path.GetFileNameWithoutExtension(scriptName) + "-window-" + Guid.NewGuid().ToString("N"));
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
