using TavroParty.Core;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Storage;
using TavroParty.Scenes;
using TavroParty.Tests.Support;

namespace TavroParty.Tests;

/// <summary>The real game from launch: the root and the splash in scene 0, then the main menu behind it.</summary>
public class GameStartTests : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "tavro-start-" + Guid.NewGuid().ToString("N"));
    private readonly GameFixture game;

    public GameStartTests()
    {
        DataFolder.Override = dataDir;
        game = new GameFixture();
    }

    public void Dispose()
    {
        DataFolder.Override = null;
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    [Fact]
    public void Launch_shows_the_title_card_then_hands_over_to_the_main_menu()
    {
        game.Host.Start(new TavroGame());
        var root = GameObject.Find(StartScene.RootName)!;
        Assert.Same(GameManager.instance, root.GetComponent<GameManager>());
        Assert.Equal(1, GameManager.instance!.profileManager.GetAppLaunchCount());

        game.Host.Step();
        var splash = GameObject.Find(StartScene.SplashName);
        Assert.NotNull(splash);
        Assert.NotNull(GameObject.Find(StartScene.SplashName + "/Host"));
        Assert.NotNull(GameObject.Find(StartScene.SplashName + "/Logo"));

        // The menu scene is built behind the card once the art drawn on worker threads is there, so the
        // frames wait on the clock until it is.
        var building = System.Diagnostics.Stopwatch.StartNew();
        while (game.Host.World.Scenes.ActiveSceneName != SceneIndexes.MainMenuSceneName && building.Elapsed.TotalSeconds < 60)
        {
            game.Host.Step();
            Thread.Sleep(2);
        }
        Assert.Equal(SceneIndexes.MainMenuSceneName, game.Host.World.Scenes.ActiveSceneName);
        var card = splash!.GetComponent<SplashScreenManager>()!;
        // The menu is ready; the card stays its two seconds (or is leaving, if the menu took longer).
        Assert.True(!splash.IsDestroyed || Engine.Timing.Time.time - card.startTime >= SplashScreenManager.MinimumSeconds);

        Assert.True(game.Host.RunUntil(() => splash.IsDestroyed, 3f));
        Assert.True(GameObject.Find("Canvas/MainMenuScreen") != null || GameObject.Find("Canvas/CharacterSelectScreen") != null);
        Assert.Same(root, GameObject.Find(StartScene.RootName));
        Assert.Same(game.Host.World.Scenes.Persistent, root.scene);

        // The character art was drawn off the main thread during the splash and handed to the catalogue.
        // (It takes real time, so the frames here wait on the clock rather than run flat out.)
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!TavroParty.Costumes.CostumeArtLoader.Ready && clock.Elapsed.TotalSeconds < 60)
        {
            game.Host.Step();
            Thread.Sleep(5);
        }
        Assert.True(TavroParty.Costumes.CostumeArtLoader.Ready);
        Assert.NotEmpty(GameManager.instance!.costumeItemsLibrary.costumeItemThumbnails);
    }

    [Fact]
    public void Loading_the_start_scene_again_keeps_the_first_root_and_its_profile()
    {
        game.Host.Start(new TavroGame());
        var first = GameManager.instance!;
        var profile = first.profileManager;
        game.Host.Run(2.5f);
        game.Host.World.Scenes.LoadScene(SceneIndexes.Start);
        game.Host.Step();
        Assert.Same(first, GameManager.instance);
        Assert.Same(profile, GameManager.instance!.profileManager);
        Assert.Single(GameObject.FindObjectsOfType<GameManager>());
    }
}

/// <summary>The development start rank: a new profile begins at the rank's XP, a profile with XP keeps it.</summary>
public class StartRankTests
{
    [Theory]
    [InlineData(null, 3, 515)]
    [InlineData(0, 6, 0)]
    [InlineData(4000, 6, 4000)]
    public void Only_a_profile_without_XP_is_seeded(int? storedXP, int rank, int expectedXP)
    {
        var store = new MemoryPreferenceStore();
        if (storedXP is int xp) store.SetInt(Constants.Prefs.xp, xp);
        GameStartup.SeedStartRank(store, rank);
        Assert.Equal(expectedXP, store.GetInt(Constants.Prefs.xp));
        if (storedXP == null) Assert.Equal(rank, XPCalculator.GetRank(store.GetInt(Constants.Prefs.xp)));
    }
}
