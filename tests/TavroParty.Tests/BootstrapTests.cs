/*
 * Checks how the start scene builds the one persistent root with its managers, and what a repeated
 * load, a soft restart or missing components do to it. Each test seeds the store or registers its
 * own scene 0 first, then launches or loads, and steps the host so the change takes effect before
 * the asserts. The launch count and XP in the store serve as evidence of whether a profile was
 * loaded again.
 */
using TavroParty.Core;
using TavroParty.Costumes;
using TavroParty.Engine;
using TavroParty.Engine.Device;
using TavroParty.Engine.Objects;
using TavroParty.Menus;
using TavroParty.Tests.Support;

namespace TavroParty.Tests;

public class BootstrapTests
{
    [Fact]
    public void The_root_keeps_itself_keeps_the_screen_awake_and_starts_the_popups_and_inventory()
    {
        var game = new GameFixture();
        // Must be stored before the launch, which adds one to it: 4 becomes 5, and 5 less the
        // offset of 1 gives the 4 expected below.
        game.Store.SetInt(Constants.Stats.appLaunchCount, 4);
        game.Store.SetInt(Constants.Stats.firstLaunchOffset, 1);
        game.Store.SetInt(Constants.Prefs.characterSelectComplete, 1);

        var root = game.Launch();

        // Being in the persistent scene is what lets the root outlive later scene loads.
        Assert.Same(game.Host.World.Scenes.Persistent, root.gameObject.scene);
        Assert.Equal(DeviceServices.NeverSleep, game.Device.SleepTimeout);
        Assert.Same(root.GetComponent<StartupPopupsSequencer>(), root.startupPopupsSequencer);
        Assert.Same(PlayerProfileManager.instance, root.profileManager);
        Assert.NotNull(root.currencyManager);
        Assert.NotNull(root.costumeItemsLibrary);
        Assert.True(root.startupPopupsSequencer.isInitialized);
        // Fifth launch, character created in the second: four launches since.
        Assert.Equal(4, root.startupPopupsSequencer.launchesSinceCharacterCreation);
        Assert.True(root.costumeItemsInventory.isInitialized);
    }

    [Fact]
    public void Loading_scene_0_again_keeps_the_first_root_and_its_profile_in_memory()
    {
        var game = new GameFixture();
        var first = game.Launch();
        var profile = first.profileManager;
        game.Store.SetInt(Constants.Prefs.xp, 999); // changed behind the profile's back: a reload would read it

        game.Host.World.Scenes.LoadScene(SceneIndexes.Start);
        game.Host.Step(2);

        Assert.Same(first, GameManager.instance);
        Assert.Same(profile, PlayerProfileManager.instance);
        Assert.Single(GameObject.FindObjectsOfType<GameManager>());
        // XP of 0 rather than 999 shows that the profile in memory was kept, and a launch count
        // still at 1 shows that the duplicate root did not count a launch.
        Assert.Equal(0, profile.GetPlayerXP());
        Assert.Equal(1, game.Store.GetInt(Constants.Stats.appLaunchCount));
    }

    [Fact]
    public void A_root_without_its_managers_names_what_is_missing()
    {
        var game = new GameFixture();
        // This scene's root carries only a GameManager, so each of the five lookups for its
        // companions fails and must log its own error.
        game.Host.World.Scenes.Register(0, "Bare", _ => new GameObject("Root").AddComponent<GameManager>());
        using var log = new LogCapture();

        game.Host.World.Scenes.LoadScene(0);
        game.Host.Step();

        foreach (var name in new[] { nameof(StartupPopupsSequencer), nameof(PlayerProfileManager), nameof(CurrencyManager), nameof(CostumeItemInventory), nameof(CostumeItemsLibrary) })
            Assert.Contains(log.Errors, e => e.Contains("no " + name, StringComparison.Ordinal));
    }

    [Fact]
    public void A_soft_restart_replaces_the_root_and_reloads_the_profile_from_the_store()
    {
        var game = new GameFixture();
        var first = game.Launch();
        // The new XP has to reach the store at once, since the restarted profile can only get 300
        // from there.
        first.profileManager.SetPlayerXP(300);

        // Adding the component is the whole trigger; the steps after it carry out the teardown and
        // the new load.
        new GameObject("Restarter").AddComponent<RestartGame>();
        game.Host.Step(2);

        var second = GameManager.instance;
        Assert.NotNull(second);
        Assert.NotSame(first, second);
        Assert.True(first.gameObject.IsDestroyed);
        Assert.Equal(300, second!.profileManager.GetPlayerXP());
        // A soft restart counts as a launch, so the stored count goes from 1 to 2.
        Assert.Equal(2, second.profileManager.GetAppLaunchCount());
        Assert.Single(GameObject.FindObjectsOfType<GameManager>());
    }

    [Fact]
    public void Only_the_first_persistent_object_survives()
    {
        var game = new GameFixture();
        game.Host.World.Scenes.Register(0, "Start", _ =>
        {
            // Creation order decides which one stays: the first becomes the instance, and the
            // second finds it taken and is removed.
            new GameObject("Music").AddComponent<PersistentObject>();
            new GameObject("Music again").AddComponent<PersistentObject>();
        });
        game.Host.World.Scenes.LoadScene(0);
        game.Host.Step(2);

        var kept = GameObject.FindObjectsOfType<PersistentObject>();
        Assert.Single(kept);
        Assert.Equal("Music", kept[0].name);
        Assert.Same(game.Host.World.Scenes.Persistent, kept[0].gameObject.scene);
        Assert.Same(kept[0], PersistentObject.instance);
    }
}
