using System.Numerics;
using TavroParty.Core;
using TavroParty.Costumes;
using TavroParty.Engine.Hosting;
using TavroParty.Engine.Input;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Storage;
using TavroParty.Engine.UI;
using TavroParty.Framework;
using TavroParty.Minigames.FloorIsLava;
using TavroParty.Scenes;
using TavroParty.Services;
using TavroParty.Tests.Support;

namespace TavroParty.Tests.FloorIsLava;

/// <summary>
/// A launched game standing on Floor Is Lava's instructions: scene 0 with the persistent root, recording
/// analytics, ads and sound; scene 1 the main menu; scene 3 the real Floor Is Lava scene. Helpers jump,
/// wait for landings and run the clock like a player would, on the fixed step and a seeded random source.
/// </summary>
public sealed class FilFixture : IDisposable
{
    public GameFixture Game { get; }
    public HeadlessHost Host => Game.Host;
    public RecordingCloudAnalytics Analytics { get; } = new();
    public string EventFolder { get; } = Path.Combine(Path.GetTempPath(), "tavro-fil-" + Guid.NewGuid().ToString("N"));

    public FilFixture(int seed = 11, Action<PlayerProfileManager>? profile = null, string adsSettingsJson = "{}", string? pattern = null)
    {
        AdsManager.instance = null;
        GameController.instance = null;
        AudioManager.instance = null;
        AdsManager.ForgetListeners();
        LevelUpDiscEventListener.ForgetListeners();
        FloorIsLavaScene.Pattern = pattern ?? FloorIsLavaScene.DefaultPattern;
        Game = new GameFixture(null, seed);
        Game.RegisterStartScene(root =>
        {
            root.AddComponent(new AnalyticsManager { cloudAnalytics = Analytics, eventFolder = EventFolder });
            root.AddComponent(new AdsManager { settings = GameSettings.Parse(adsSettingsJson, "test settings") });
            root.AddComponent<AudioManager>();
        });
        var scenes = Host.World.Scenes;
        scenes.Register(SceneIndexes.MainMenu, SceneIndexes.MainMenuSceneName, MainMenuScene.Build);
        scenes.Register(SceneIndexes.FloorIsLava, FloorIsLavaScene.SceneName, FloorIsLavaScene.Build);
        scenes.Register(SceneIndexes.RiskyRiver, "RiskyRiver", s => StandInScene.Build(s, "Risky River"));
        Host.World.GetSystem<UIInputSystem>();
        Game.Launch();
        CostumeArtLoader.LoadNow(GameManager.instance!.costumeItemsLibrary);
        profile?.Invoke(Game.Profile);
        Host.World.Scenes.LoadScene(SceneIndexes.FloorIsLava);
        Host.Step(2);
        Screens = RoundScreensBuilder.lastBuilt!;
    }

    public void Dispose()
    {
        FloorIsLavaScene.Pattern = FloorIsLavaScene.DefaultPattern;
        GameManager.instance?.GetComponent<AnalyticsManager>()?.EventFile.Dispose();
        try { Directory.Delete(EventFolder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    public RoundScreenSet Screens { get; }
    public PlayerProfileManager Profile => Game.Profile;
    public CurrencyManager Wallet => GameManager.instance!.currencyManager;
    public GameController Controller => GameController.instance!;
    public Player Player => Controller.player!;
    public PlatformSpawner Spawner => Controller.platformSpawner!;
    public FloorIsLavaUIController Flow => Controller.uiController!;
    public MinigamesController Common => Controller.commonController!;
    public GameController.GameState State => Controller.state;
    public IReadOnlyList<string> EventNames => Analytics.Names.ToList();
    public int Count(string name) => Analytics.Names.Count(n => n == name);

    /// <summary>From the instructions through READY / GO into play, standing on the first piece.</summary>
    public void StartPlay()
    {
        Host.Run(0.4f);
        Host.Tap(new Vector2(540f, 900f));
        Assert.True(Host.RunUntil(() => State == GameController.GameState.inGame, 3f), "play did not start");
        Assert.True(Host.RunUntil(() => Standing, 2f), "the character is not standing on the first piece");
    }

    public bool Standing => Player.isGrounded && !Player.inLava && !Player.isRowMoving && MathF.Abs(Player.rb!.velocity.Y) < 0.05f;

    public void Press(Key key) => Host.PressKey(key);

    /// <summary>Whether there is furniture <paramref name="places"/> ahead of the character (world x 2 or 4).</summary>
    public bool FurnitureAhead(int places)
    {
        float x = 2f * places;
        var row = Spawner.allPlatformParent!;
        for (int i = 0; i < row.childCount; i++)
        {
            var c = row.GetChild(i);
            if (!c.gameObject.CompareTag(Platform.Tag)) continue;
            if (MathF.Abs(c.position.X - x) < 0.3f) return true;
        }
        return false;
    }

    /// <summary>A jump by key, then steps until the character stands again (or lands in the lava).</summary>
    public void JumpAndLand(bool single)
    {
        Press(single ? Key.Left : Key.Right);
        Assert.True(Host.RunUntil(() => Standing || Player.inLava, 3f), "the jump never came down");
        if (Player.inLava) Assert.True(Host.RunUntil(() => Standing, 4f), "the character was not put back after the lava");
        Host.Step(1);
    }

    /// <summary>A jump that lands on furniture: short if the next place holds some, else long.</summary>
    public void SafeJump()
    {
        Assert.True(Host.RunUntil(() => Standing, 3f));
        JumpAndLand(FurnitureAhead(1));
    }

    /// <summary>Moves the clock to its last moment and plays until the offer or the results are up.</summary>
    public void RunOutTheClock()
    {
        Controller.timePassed = MathF.Max(Controller.timePassed, Controller.gameTime - 0.5f);
        Assert.True(Host.RunUntil(() => State is GameController.GameState.showBonusScreen or GameController.GameState.showScoreReveal, 5f), "the round did not end");
    }

    public void Tap(Button button, float settleSeconds = 0.45f)
    {
        Host.Run(settleSeconds);
        Assert.True(button.gameObject.activeInHierarchy, $"'{button.transform.GetPath()}' is not on screen");
        Host.Tap(button.gameObject);
    }
}
