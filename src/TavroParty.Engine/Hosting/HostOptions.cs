namespace TavroParty.Engine.Hosting;

/// <summary>How a host runs the game: window, replay settings, screenshots, and hooks for devices.</summary>
public sealed class HostOptions
{
    /// <summary>When set, the desktop host saves a PNG of the window here and exits.</summary>
    public string? ScreenshotPath { get; set; }
    /// <summary>World-clock seconds to run before the screenshot (0: right after the first frame).</summary>
    public float ScreenshotAfterSeconds { get; set; }
    /// <summary>An input script to play into the game (see <see cref="InputScript"/>).</summary>
    public string? ScriptPath { get; set; }
    /// <summary>
    /// When set, every frame advances exactly this many seconds whatever the wall clock says, and window focus
    /// is not forwarded, so a seed, a step and a script replay the same frames every time.
    /// </summary>
    public float? FixedStep { get; set; }
    /// <summary>Seed of the world's random source; null picks one from the clock.</summary>
    public int? Seed { get; set; }
    /// <summary>Folder for the player's saved data; null uses the standard per-user folder.</summary>
    public string? DataDir { get; set; }
    /// <summary>Run without a window (the headless host), e.g. to play a script on a machine without a display.</summary>
    public bool Headless { get; set; }
    /// <summary>Open the engine showcase scene instead of the game.</summary>
    public bool Showcase { get; set; }
    /// <summary>Development: a profile created by this run starts at this rank (its XP set to the rank's threshold).</summary>
    public int? StartRank { get; set; }

    public int WindowWidth { get; set; } = 540;
    public int WindowHeight { get; set; } = 960;
    public string Title { get; set; } = "TavroParty";
    public bool VSync { get; set; } = true;
    /// <summary>Frame-rate cap; 0 leaves it to vsync (or unlimited without it).</summary>
    public int TargetFps { get; set; } = 60;
    /// <summary>Ask for 4× multisampling (smooth shape edges).</summary>
    public bool Antialias { get; set; } = true;
    /// <summary>
    /// The colour the window shows the moment it opens, while the game's first scene is still being built
    /// (that scene's own background, so the player never sees an unpainted window); null shows nothing until
    /// the first scene's frame.
    /// </summary>
    public Color? OpeningColor { get; set; }

    /// <summary>
    /// Opens the sound output once the window exists; the returned device is disposed when the host closes.
    /// Null, or a null result, runs silent.
    /// </summary>
    public Func<World, IDisposable?>? OpenAudio { get; set; }

    public int ResolveSeed() => Seed ?? Environment.TickCount;
}
