using System.Numerics;
using TavroParty.Core;
using TavroParty.Engine.Hosting;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Rendering;
using TavroParty.Engine.Storage;
using TavroParty.Engine.UI;
using TavroParty.Framework;
using TavroParty.Services;

namespace TavroParty.Tests.Support;

/// <summary>
/// A launched game with a test round scene: scene 0 holds the persistent root with the ads, analytics and
/// sound managers; scene 4 is a round of <see cref="TestRoundController"/> with the shared round screens;
/// scenes 1 and 3 are bare stand-ins so that home and the new-minigame button have somewhere to go.
/// </summary>
public sealed class RoundFixture : IDisposable
{
    public const int RoundScene = SceneIndexes.RiskyRiver;
    public const string RoundSceneName = "TestRound";

    public GameFixture Game { get; }
    public HeadlessHost Host => Game.Host;
    public RecordingCloudAnalytics Analytics { get; } = new();
    public string EventFolder { get; } = Path.Combine(Path.GetTempPath(), "tavro-round-" + Guid.NewGuid().ToString("N"));
    public MiniGame MiniGame { get; }

    public MiniGameUI UI { get; private set; } = null!;
    public TestRoundController Round { get; private set; } = null!;
    public MinigamesController Common { get; private set; } = null!;
    public RoundScreenSet Screens { get; private set; } = null!;
    public AdsManager Ads => AdsManager.instance!;

    public RoundFixture(string adsSettingsJson = "{}", Action<PlayerProfileManager>? profile = null, int seed = 7,
        MiniGame miniGame = MiniGame.RiskyRiver, IPreferenceStore? store = null)
    {
        MiniGame = miniGame;
        AdsManager.instance = null;
        AudioManager.instance = null;
        AdsManager.ForgetListeners();
        LevelUpDiscEventListener.ForgetListeners();
        Game = new GameFixture(store, seed);
        var settings = GameSettings.Parse(adsSettingsJson, "test settings");
        Game.RegisterStartScene(root =>
        {
            root.AddComponent(new AnalyticsManager { cloudAnalytics = Analytics, eventFolder = EventFolder });
            root.AddComponent(new AdsManager { settings = settings });
            root.AddComponent<AudioManager>();
        });
        var scenes = Host.World.Scenes;
        scenes.Register(SceneIndexes.MainMenu, SceneIndexes.MainMenuSceneName, _ => StandIn("Main menu"));
        scenes.Register(SceneIndexes.FloorIsLava, "FloorIsLavaScene", _ => StandIn("Floor Is Lava"));
        scenes.Register(RoundScene, RoundSceneName, _ => BuildRound());
        Game.Launch();
        profile?.Invoke(Game.Profile);
        scenes.LoadScene(RoundScene);
        Host.Step(2);
    }

    private static void StandIn(string title)
    {
        new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        var canvas = UIBuilder.Canvas();
        UIBuilder.Label(canvas.transform, "Title", title, 80f);
    }

    private void BuildRound()
    {
        new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        Common = new GameObject("MinigamesController").AddComponent<MinigamesController>();
        Round = new GameObject("TestRound").AddComponent<TestRoundController>();
        Round.goldWatchBonusTime = 2f;
        var canvas = UIBuilder.Canvas();
        UI = RoundScreensBuilder.BuildMiniGameUI(canvas.transform, MiniGame, Round);
        Screens = RoundScreensBuilder.lastBuilt!;
    }

    public PlayerProfileManager Profile => Game.Profile;
    public CurrencyManager Wallet => GameManager.instance!.currencyManager;
    public int BonusScreenFlow => Game.Store.GetInt(Constants.BonusScreenFlow, -1);
    public IEnumerable<string> EventNames => Analytics.Names;

    /// <summary>A player's tap on a button, after letting its screen finish arriving.</summary>
    public void Tap(Button button, float settleSeconds = 0.45f)
    {
        Host.Run(settleSeconds);
        Assert.True(button.gameObject.activeInHierarchy, $"'{button.transform.GetPath()}' is not on screen");
        Host.Tap(button.gameObject);
    }

    /// <summary>A tap anywhere: starts the countdown from the instructions.</summary>
    public void TapAnywhere() => Host.Tap(new Vector2(540f, 700f));

    /// <summary>From the instructions through READY / GO into play.</summary>
    public void StartPlay()
    {
        Host.Run(0.3f);
        TapAnywhere();
        Assert.True(Host.RunUntil(() => UI.currentUIState == GameUIState.inGame, 3f), "play did not start");
    }

    /// <summary>Plays until the clock runs out and the offer (or the results) is up.</summary>
    public void PlayUntilTimeIsUp(int points = 0)
    {
        if (points != 0) Round.AddPoints(points);
        Assert.True(Host.RunUntil(() => UI.currentUIState is GameUIState.showBonusScreen or GameUIState.showScoreReveal, 20f), "the round did not end");
    }

    public void Dispose()
    {
        CloseEventFile();
        try { if (Directory.Exists(EventFolder)) Directory.Delete(EventFolder, recursive: true); } catch (IOException) { }
    }

    private static void CloseEventFile()
    {
        GameManager.instance?.GetComponent<AnalyticsManager>()?.EventFile.Dispose();
    }
}
