/*
 * Runs the real splash in a headless game against a stub main menu whose contents and build time
 * each test picks. Build registers both scenes, so it has to come before Launch; building the
 * start scene creates the splash and points its audio and animator hooks at counters kept by the
 * test. The tests then advance the host and judge the splash by whether its object is destroyed,
 * how long it lived and which triggers it fired.
 */
using System.Collections;
using TavroParty.Core;
using TavroParty.Engine.Objects;
using TavroParty.Tests.Support;

namespace TavroParty.Tests;

/// <summary>The splash hands over to the main menu after at least two seconds, and only once the menu's screens exist.</summary>
public class SplashScreenTests
{
    private readonly GameFixture game = new();
    private readonly List<(GameObject screen, string trigger)> triggers = new();
    private int audioStarts;
    private SplashScreenManager splash = null!;

    /// <param name="screen">"MainMenuScreen", "CharacterSelectScreen" or null for a menu scene that never shows either.</param>
    /// <param name="buildFrames">Frames the main menu scene takes to build in the background.</param>
    private void Build(string? screen, int buildFrames)
    {
        game.RegisterStartScene(_ =>
        {
            splash = new GameObject("Splash").AddComponent<SplashScreenManager>();
            splash.onStartAudio = () => audioStarts++;
            splash.fireAnimatorTrigger = (go, trigger) => triggers.Add((go, trigger));
        });
        game.Host.World.Scenes.Register(SceneIndexes.MainMenu, SceneIndexes.MainMenuSceneName, _ => MenuScene(screen, buildFrames));
    }

    /// <summary>
    /// Yields its progress once per build frame and creates the canvas only after the last yield,
    /// so the splash cannot find a screen earlier. With 240 frames progress runs from 0 to 239/240,
    /// which is 4 seconds at 60 frames a second.
    /// </summary>
    private static IEnumerable MenuScene(string? screen, int buildFrames)
    {
        for (int i = 0; i < buildFrames; i++) yield return i / (float)buildFrames;
        var canvas = new GameObject("Canvas");
        if (screen != null) new GameObject(screen, canvas.transform);
    }

    /// <summary>
    /// Also returns when maxSeconds runs out, so callers must check IsDestroyed themselves before
    /// relying on the time.
    /// </summary>
    private float RunUntilSplashGone(float maxSeconds)
    {
        game.Host.RunUntil(() => splash.gameObject.IsDestroyed, maxSeconds);
        return Engine.Timing.Time.time - splash.startTime;
    }

    [Fact]
    public void Stays_two_seconds_even_when_the_menu_is_ready_sooner_then_cues_the_menu()
    {
        Build("MainMenuScreen", buildFrames: 1);
        game.Launch();
        Assert.Equal(1, audioStarts);
        // Sitting in the persistent scene is what lets the splash outlive the switch to the menu
        // scene.
        Assert.Same(game.Host.World.Scenes.Persistent, splash.gameObject.scene);

        game.Host.Run(0.5f);
        Assert.Equal(SceneIndexes.MainMenuSceneName, game.Host.World.Scenes.ActiveSceneName);
        Assert.False(splash.gameObject.IsDestroyed);

        float shown = RunUntilSplashGone(5f);
        Assert.True(splash.gameObject.IsDestroyed);
        // Allows three frames beyond the minimum, so 2.0 to 2.05 seconds.
        Assert.InRange(shown, 2.0f, 2.0f + 3f / 60f);
        var (screenObject, trigger) = Assert.Single(triggers);
        Assert.Equal("Canvas/MainMenuScreen", screenObject.transform.GetPath());
        Assert.Equal("restart", trigger);
        Assert.Equal(1, audioStarts);
    }

    [Fact]
    public void Stays_longer_while_the_menu_is_still_being_built()
    {
        Build("MainMenuScreen", buildFrames: 240);
        game.Launch();

        float shown = RunUntilSplashGone(10f);

        Assert.True(splash.gameObject.IsDestroyed);
        Assert.InRange(shown, 4.0f, 4.2f);
        Assert.Single(triggers);
    }

    [Fact]
    public void On_a_first_launch_hands_over_to_character_creation_without_the_cue()
    {
        Build("CharacterSelectScreen", buildFrames: 1);
        game.Launch();

        RunUntilSplashGone(5f);

        Assert.True(splash.gameObject.IsDestroyed);
        Assert.Empty(triggers);
    }

    [Fact]
    public void Waits_as_long_as_neither_screen_appears()
    {
        Build(screen: null, buildFrames: 1);
        game.Launch();

        // Ten seconds is well past the two-second minimum, so only the missing screen can be
        // holding the splash.
        game.Host.Run(10f);

        Assert.False(splash.gameObject.IsDestroyed);
        Assert.Empty(triggers);
    }
}
