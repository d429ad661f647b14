using TavroParty.Core;
using TavroParty.Costumes;
using TavroParty.Engine.Hosting;
using TavroParty.Engine.Scenes;
using TavroParty.Engine.Storage;
using TavroParty.Engine.UI;
using TavroParty.Framework;
using TavroParty.Scenes;
using TavroParty.Services;

namespace TavroParty.Tests.Support;

/// <summary>
/// A launched game standing on a real minigame scene: scene 0 holds the persistent root with recording
/// analytics, the ads layer and the sound manager; scene 1 is the game's main menu; the minigame's scene is
/// loaded and has run its first frames. Each minigame's fixture adds its own helpers on top.
/// </summary>
public abstract class MinigameSceneFixture : IDisposable
{
    /// <summary>Which scene a fixture plays and what it sets up around the launch.</summary>
    protected sealed record SceneSetup(string FolderTag, int Index, string Name, Action<Scene> Build)
    {
        public string AdsSettingsJson { get; init; } = "{}";
        /// <summary>Runs once the scenes are registered, before scene 0 loads.</summary>
        public Action<GameFixture>? BeforeLaunch { get; init; }
        /// <summary>Runs once the profile is set up, before the minigame's scene loads.</summary>
        public Action<GameFixture>? BeforeRound { get; init; }
    }

    public GameFixture Game { get; }
    public HeadlessHost Host => Game.Host;
    public RecordingCloudAnalytics Analytics { get; } = new();
    public string EventFolder { get; }
    public RoundScreenSet Screens { get; }
    public PlayerProfileManager Profile => Game.Profile;

    protected MinigameSceneFixture(SceneSetup setup, int seed, IPreferenceStore? store, Action<PlayerProfileManager>? profile)
    {
        EventFolder = Path.Combine(Path.GetTempPath(), $"tavro-{setup.FolderTag}-" + Guid.NewGuid().ToString("N"));
        AdsManager.instance = null;
        AudioManager.instance = null;
        AdsManager.ForgetListeners();
        LevelUpDiscEventListener.ForgetListeners();
        Game = new GameFixture(store, seed);
        Game.RegisterStartScene(root =>
        {
            root.AddComponent(new AnalyticsManager { cloudAnalytics = Analytics, eventFolder = EventFolder });
            root.AddComponent(new AdsManager { settings = GameSettings.Parse(setup.AdsSettingsJson, "test settings") });
            root.AddComponent<AudioManager>();
        });
        var scenes = Host.World.Scenes;
        scenes.Register(SceneIndexes.MainMenu, SceneIndexes.MainMenuSceneName, MainMenuScene.Build);
        scenes.Register(setup.Index, setup.Name, setup.Build);
        Host.World.GetSystem<UIInputSystem>();
        setup.BeforeLaunch?.Invoke(Game);
        Game.Launch();
        CostumeArtLoader.LoadNow(GameManager.instance!.costumeItemsLibrary);
        profile?.Invoke(Game.Profile);
        setup.BeforeRound?.Invoke(Game);
        Host.World.Scenes.LoadScene(setup.Index);
        Host.Step(2);
        Screens = RoundScreensBuilder.lastBuilt!;
    }

    public virtual void Dispose()
    {
        GameManager.instance?.GetComponent<AnalyticsManager>()?.EventFile.Dispose();
        try { Directory.Delete(EventFolder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
