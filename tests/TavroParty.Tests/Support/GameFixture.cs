using TavroParty.Core;
using TavroParty.Costumes;
using TavroParty.Engine.Device;
using TavroParty.Engine.Hosting;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Storage;
using TavroParty.Menus;
using TavroParty.Services;

namespace TavroParty.Tests.Support;

/// <summary>
/// A fresh run of the game for one test: a headless host, the static singletons forgotten, and the
/// store the test chooses. Scene 0 holds one persistent root object with every long-lived manager.
/// </summary>
public sealed class GameFixture
{
    public const string StartSceneName = "StartScene";

    public HeadlessHost Host { get; }
    public IPreferenceStore Store { get; }
    public DeviceServices Device { get; }

    public GameFixture(IPreferenceStore? store = null, int seed = 7)
    {
        ForgetRun();
        Store = store ?? new MemoryPreferenceStore();
        UserController.store = Store;
        Device = new DeviceServices(_ => false);
        GameManager.device = Device;
        Host = new HeadlessHost(seed);
    }

    /// <summary>What a new process would start with (<see cref="FreshRun.Forget"/>).</summary>
    public static void ForgetRun() => FreshRun.Forget();

    /// <summary>Registers scene 0 with the root object; <paramref name="extra"/> adds more to the scene.</summary>
    public void RegisterStartScene(Action<GameObject>? extra = null)
    {
        Host.World.Scenes.Register(SceneIndexes.Start, StartSceneName, _ =>
        {
            var root = BuildRoot();
            extra?.Invoke(root);
        });
    }

    public static GameObject BuildRoot()
    {
        var root = new GameObject("GameRoot") { tag = Constants.PersistentTag };
        root.AddComponent<GameManager>();
        root.AddComponent<StartupPopupsSequencer>();
        root.AddComponent<UserController>();
        root.AddComponent<PlayerProfileManager>();
        root.AddComponent<CurrencyManager>();
        root.AddComponent<CostumeItemInventory>();
        root.AddComponent<CostumeItemsLibrary>();
        return root;
    }

    /// <summary>Loads scene 0 and runs its first frame, as a launch of the game does.</summary>
    public GameManager Launch()
    {
        if (!Host.World.Scenes.IsRegistered(SceneIndexes.Start)) RegisterStartScene();
        Host.World.Scenes.LoadScene(SceneIndexes.Start);
        Host.Step();
        return GameManager.instance ?? throw new InvalidOperationException("no GameManager after launch");
    }

    public PlayerProfileManager Profile => GameManager.instance!.profileManager;
}
