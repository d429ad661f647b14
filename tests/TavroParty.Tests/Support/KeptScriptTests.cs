using TavroParty.Core;
using TavroParty.Engine.Hosting;
using TavroParty.Engine.Storage;
using TavroParty.Framework;
using TavroParty.Minigames.FloorIsLava;
using TavroParty.Scenes;
using TavroParty.Services;

namespace TavroParty.Tests.Support;

/// <summary>
/// What the tests of a round script kept in assets/scripts share: a fresh game with a data folder of its own,
/// the seed the script was written with and, when given, a new profile started at a rank; the replay of the
/// kept file to its quit on the end screen; and the bot's run from launch that writes the file again.
/// </summary>
public abstract class KeptScriptTests : IDisposable
{
    private readonly string scriptPath;
    private readonly int seed;
    private readonly string dataDir;

    /// <param name="name">A short name for the round's data folder ("fon", "fil", "rr").</param>
    protected KeptScriptTests(string name, string scriptPath, int seed, int? startRank = null)
    {
        this.scriptPath = scriptPath;
        this.seed = seed;
        dataDir = Path.Combine(Path.GetTempPath(), "tavro-" + name + "-script-" + Guid.NewGuid().ToString("N"));
        DataFolder.Override = dataDir;
        // The scripts were written offline: a server left behind by an earlier test in this process (one that
        // went through the game's start-up) would make the start-up prompts wait for it and shift every tap.
        Online.OnlineFixture.Forget();
        Game = new GameFixture(new MemoryPreferenceStore(), seed);
        if (startRank is int rank) GameStartup.SeedStartRank(Game.Store, rank);
    }

    protected GameFixture Game { get; }

    public void Dispose()
    {
        GameManager.instance?.GetComponent<AnalyticsManager>()?.EventFile.Dispose();
        DataFolder.Override = null;
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    public static string RepositoryRoot
    {
        get
        {
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "TavroParty.slnx"))) return d.FullName;
            throw new DirectoryNotFoundException("No TavroParty.slnx above " + AppContext.BaseDirectory);
        }
    }

    /// <summary>Plays the kept script from launch and checks it quits on the end screen.</summary>
    protected RoundScreenSet PlayTheKeptScript() => PlayKeptScript(scriptPath, seed);

    /// <summary>Plays a kept script (written with the given seed) from launch and checks it quits on the end screen.</summary>
    protected RoundScreenSet PlayKeptScript(string scriptPath, int seed)
    {
        var script = InputScript.Load(Path.Combine(RepositoryRoot, scriptPath));
        Assert.Equal(seed, script.Seed);
        var player = Game.Host.Play(script, new TavroGame());
        Assert.True(player.QuitRequested, "the script ends with its quit");
        var screens = RoundScreensBuilder.lastBuilt!;
        Assert.True(screens.endScreen.activeInHierarchy, "the round reached the end screen");
        return screens;
    }

    /// <summary>Launches the game on the script's seed and fixed step for a bot to play.</summary>
    protected void LaunchForTheBot()
    {
        Game.Host.World.Random.Reseed(seed);
        Game.Host.StepSeconds = RoundBot.Step;
        Game.Host.Start(new TavroGame());
    }

    /// <summary>Writes the bot's script over the kept file; run by hand and commit the file.</summary>
    protected void Keep(RoundBot bot)
    {
        var path = Path.Combine(RepositoryRoot, scriptPath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, bot.Script);
    }
}
