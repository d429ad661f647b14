using TavroParty.Core;
using TavroParty.Costumes;
using TavroParty.Engine;
using TavroParty.Engine.Hosting;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Rendering;
using TavroParty.Engine.Storage;
using TavroParty.Engine.UI;
using TavroParty.Framework;
using TavroParty.Menus;
using TavroParty.Services;

namespace TavroParty.Tests.Support;

/// <summary>
/// The game cut down to one test round (tests, window tests and benchmarks share it; it is not shipped):
/// scene 0 holds the persistent root with the profile, wallet, analytics, ads and sound managers; scene 4
/// is a round of <see cref="TestRoundController"/> under the shared round screens; scenes 1 and 3 are bare
/// stand-ins, so that home and the new-minigame button have somewhere to go.
/// </summary>
public sealed class TestRoundGame : IGameDefinition
{
    public const int RoundScene = SceneIndexes.RiskyRiver;
    public const string RoundSceneName = "TestRound";
    public const string StandInTitle = "Title";

    public MiniGame miniGame = MiniGame.RiskyRiver;
    public GameSettings adsSettings = GameSettings.Empty;
    public ICloudAnalytics cloudAnalytics = NoOpCloudAnalytics.Instance;
    public string eventFolder = Path.Combine(Path.GetTempPath(), "tavro-round-events-" + Guid.NewGuid().ToString("N"));

    public MiniGameUI UI { get; private set; } = null!;
    public TestRoundController Round { get; private set; } = null!;
    public MinigamesController Common { get; private set; } = null!;
    public RoundScreenSet Screens { get; private set; } = null!;

    public int StartScene => SceneIndexes.Start;

    /// <summary>What a new process starts with: no live managers and no listeners left from an earlier run.</summary>
    public static void ForgetRun() => FreshRun.Forget();

    public void Register(World world)
    {
        var scenes = world.Scenes;
        scenes.Register(SceneIndexes.Start, "StartScene", _ => BuildRoot());
        scenes.Register(SceneIndexes.MainMenu, SceneIndexes.MainMenuSceneName, _ => StandIn("Main menu"));
        scenes.Register(SceneIndexes.FloorIsLava, "FloorIsLava", _ => StandIn("Floor Is Lava"));
        scenes.Register(RoundScene, RoundSceneName, _ => BuildRound());
    }

    private void BuildRoot()
    {
        var root = new GameObject("GameRoot") { tag = Constants.PersistentTag };
        root.AddComponent<GameManager>();
        root.AddComponent<StartupPopupsSequencer>();
        root.AddComponent<UserController>();
        root.AddComponent<PlayerProfileManager>();
        root.AddComponent<CurrencyManager>();
        root.AddComponent<CostumeItemsLibrary>();
        root.AddComponent<CostumeItemInventory>();
        root.AddComponent(new AnalyticsManager { cloudAnalytics = cloudAnalytics, eventFolder = eventFolder });
        root.AddComponent(new AdsManager { settings = adsSettings });
        root.AddComponent<AudioManager>();
        HostSpeechBubble.Create();
    }

    private static void StandIn(string title)
    {
        new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        var canvas = UIBuilder.Canvas();
        UIBuilder.Label(canvas.transform, StandInTitle, title, 80f);
    }

    private void BuildRound()
    {
        var camera = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        camera.backgroundColor = Color.FromHex("#3B2A6B");
        Common = new GameObject("MinigamesController").AddComponent<MinigamesController>();
        Round = new GameObject("TestRound").AddComponent<TestRoundController>();
        Round.goldWatchBonusTime = 2f;
        var canvas = UIBuilder.Canvas();
        // A plain stage behind the round, so the screens are seen over something.
        var stage = UIBuilder.Panel(canvas.transform, "Stage", Color.White);
        stage.texture = TextureLibrary.Load("art/menu/menu_background.svg", 0.5f);
        stage.raycastTarget = false;
        UI = RoundScreensBuilder.BuildMiniGameUI(canvas.transform, miniGame, Round);
        Screens = RoundScreensBuilder.lastBuilt!;
    }
}
