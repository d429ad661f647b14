using TavroParty.Core;
using TavroParty.Engine.Hosting;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Storage;
using TavroParty.Framework;
using TavroParty.Minigames.FoodOrNotFood;
using TavroParty.Scenes;
using TavroParty.Services;
using TavroParty.Tests.Support;

namespace TavroParty.Tests.FoodOrNotFood;

/// <summary>
/// The scripted round kept in assets/scripts: the real game from launch, played by the script's taps and
/// swipes, must reach the end screen with the round booked. The window tests play the same file.
/// </summary>
public sealed class ScriptedRoundTests : IDisposable
{
    public const string ScriptPath = "assets/scripts/fon_round.script";
    public const int Seed = 2024;

    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "tavro-fon-script-" + Guid.NewGuid().ToString("N"));
    private readonly GameFixture game;

    public ScriptedRoundTests()
    {
        DataFolder.Override = dataDir;
        AdsManager.instance = null;
        AudioManager.instance = null;
        AdsManager.ForgetListeners();
        LevelUpDiscEventListener.ForgetListeners();
        game = new GameFixture(new MemoryPreferenceStore(), Seed);
    }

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

    [Fact]
    public void The_kept_script_plays_a_round_from_the_main_menu_to_the_end_screen()
    {
        var script = InputScript.Load(Path.Combine(RepositoryRoot, ScriptPath));
        Assert.Equal(Seed, script.Seed);
        var player = game.Host.Play(script, new TavroGame());
        Assert.True(player.QuitRequested, "the script ends with its quit");

        var screens = RoundScreensBuilder.lastBuilt!;
        Assert.True(screens.endScreen.activeInHierarchy, "the round reached the end screen");
        var gc = GameObject.FindObjectOfType<FONGameController>(includeInactive: true)!;
        var profile = game.Profile;
        Assert.True(gc.score > 5000, $"the script feeds the food: score {gc.score}");
        Assert.Equal(gc.score, profile.GetMinigameScore(MiniGame.FoodOrNotFood));
        Assert.Equal(1, profile.GetMinigameSessionsCount(MiniGame.FoodOrNotFood));
        Assert.True(profile.GetPlayerXP() >= 350);
        Assert.Equal(FONTimer.GameOverText, gc.fONTimer!.remainingTimerText_1!.text);
    }

    /// <summary>Writes the script again after a change to the round; run by hand and commit the file.</summary>
    [Fact(Explicit = true)]
    public void Write_the_scripted_round()
    {
        game.Host.World.Random.Reseed(Seed);
        game.Host.StepSeconds = FonRoundBot.Step;
        game.Host.Start(new TavroGame());
        var bot = new FonRoundBot(game.Host, Seed);
        bot.PlayRound();
        Assert.Equal(1, bot.NonFoodsFed);
        Assert.True(bot.Throws > 0, "some non-food was thrown away");
        Assert.Equal(5, bot.Shots.Count);
        var path = Path.Combine(RepositoryRoot, ScriptPath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, bot.Script);
    }
}
