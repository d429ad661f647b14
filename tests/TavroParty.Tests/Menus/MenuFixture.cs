using System.Numerics;
using TavroParty.Core;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Storage;
using TavroParty.Engine.UI;
using TavroParty.Menus;
using TavroParty.Scenes;
using TavroParty.Services;
using TavroParty.Tests.Costumes;
using TavroParty.Tests.Support;

namespace TavroParty.Tests.Menus;

/// <summary>
/// A run of the game up to the main menu scene: scene 0's root with the silent audio and the analytics,
/// the real main menu scene, and empty minigame scenes to see which one a tile loads. Taps go through the
/// real buttons. Disposing tears the run down, so no screen of it keeps listening to shared notifications.
/// </summary>
public sealed class MenuFixture : IDisposable
{
    public const float SettleSeconds = 1.6f;

    public GameFixture Game { get; }
    public RecordingCloudAnalytics Analytics { get; } = new();
    public string AnalyticsFolder { get; } = Path.Combine(Path.GetTempPath(), "tavro-menu-tests-" + Guid.NewGuid().ToString("N"));
    public List<string> OpenedUrls { get; } = new();
    /// <summary>Every effect the menus asked for, in order.</summary>
    public List<string> Sounds { get; } = new();

    public MenuFixture(IPreferenceStore? store = null, int seed = 7, Action<GameObject>? startScene = null)
    {
        ForgetMenus();
        MenuSounds.played += Sounds.Add;
        Game = new GameFixture(store, seed);
        // After the fresh run, which forgets any art chosen before: the menus' tests share the lighter art.
        MenuCharacters.Art = CostumeArtFixture.Art;
        GameManager.device = new Engine.Device.DeviceServices(url => { OpenedUrls.Add(url); return true; });
        Game.RegisterStartScene(root =>
        {
            root.AddComponent<AudioManager>();
            var analytics = root.AddComponent<AnalyticsManager>();
            analytics.eventFolder = AnalyticsFolder;
            analytics.cloudAnalytics = Analytics;
            startScene?.Invoke(root);
        });
        var scenes = Game.Host.World.Scenes;
        scenes.Register(SceneIndexes.MainMenu, SceneIndexes.MainMenuSceneName, MainMenuScene.Build);
        scenes.Register(SceneIndexes.FoodOrNotFood, "FoodOrNotFood", static _ => { });
        scenes.Register(SceneIndexes.FloorIsLava, "FloorIsLava", static _ => { });
        scenes.Register(SceneIndexes.RiskyRiver, "RiskyRiver", static _ => { });
    }

    /// <summary>A fresh process's menus (<see cref="FreshRun.Forget"/>), with the links of no settings file.</summary>
    public static void ForgetMenus()
    {
        FreshRun.Forget();
        MenuLinks.current = MenuLinks.FromSettings(GameSettings.Empty);
    }

    public Engine.Hosting.HeadlessHost Host => Game.Host;
    public PlayerProfileManager Profile => Game.Profile;
    public MenuController Menus => MenuController.instance ?? throw new InvalidOperationException("no menu controller");
    public AudioManager Audio => AudioManager.instance ?? throw new InvalidOperationException("no audio manager");
    public UIHelper Popups => UIHelper.instance ?? throw new InvalidOperationException("no pop-up helper");
    public CurrencyManager Wallet => GameManager.instance!.currencyManager;
    public string ActiveScene => Host.World.Scenes.ActiveSceneName;

    /// <summary>Launches scene 0, optionally prepares the profile, then opens the main menu scene and lets its opening animation finish.</summary>
    public MenuController Start(Action<PlayerProfileManager>? prepare = null, bool characterDone = true)
    {
        Game.Launch();
        if (characterDone)
        {
            // What finishing character creation leaves: the default outfit.
            Profile.SetHeadID(6);
            Profile.SetTorsoID(27);
            Profile.SetLegsID(48);
            Profile.SetCharacterSelectComplete(true);
            Game.Store.SetInt(Constants.FirstLaunch, 1);
        }
        // The first launch's consent prompt is the start-up sequence's own business; other tests see the menus without it.
        Profile.SetAdsPrivacyReplied(true);
        prepare?.Invoke(Profile);
        Host.World.Scenes.LoadScene(SceneIndexes.MainMenu);
        Host.Step(2);
        Settle();
        return Menus;
    }

    public void Settle(float seconds = SettleSeconds) => Host.Run(seconds);

    public T Screen<T>() where T : BaseMenu => (T)Menus.menusList.First(m => m is T);

    public BaseMenu Menu(MenuType type) => Menus.FindMenu(type) ?? throw new InvalidOperationException("no menu " + type);

    /// <summary>The object at a path below a menu (or the canvas), shown or not.</summary>
    public GameObject Find(string path) => GameObject.Find(path, includeInactive: true) ?? throw new InvalidOperationException("nothing at " + path);

    /// <summary>Taps the centre of an element through the pointer dispatcher, as a player would.</summary>
    public void Tap(GameObject element) => Host.Tap(element);

    public void Tap(string path) => Tap(Find(path));

    public void TapAndSettle(string path, float seconds = SettleSeconds)
    {
        Tap(path);
        Settle(seconds);
    }

    public void PressBack() => Host.PressKey(Engine.Input.Key.Escape);

    public List<MenuType> Stack => Menus.currentMenus.Select(m => m.Type).ToList();

    public bool IsShown(string path) => GameObject.Find(path, includeInactive: true)?.activeInHierarchy ?? false;

    public string Text(string path) => Find(path).GetComponent<Label>()?.text ?? throw new InvalidOperationException(path + " has no label");

    public IEnumerable<string> Events => Analytics.Names;

    public void Dispose()
    {
        var world = Host.World;
        foreach (var scene in world.Scenes.LoadedScenes.ToList())
            foreach (var root in scene.RootObjects.ToList()) GameObject.Destroy(root);
        foreach (var root in world.Scenes.Persistent.RootObjects.ToList()) GameObject.Destroy(root);
        Host.Step();
        MenuSounds.played -= Sounds.Add;
        ForgetMenus();
        GameFixture.ForgetRun();
        try { Directory.Delete(AnalyticsFolder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
