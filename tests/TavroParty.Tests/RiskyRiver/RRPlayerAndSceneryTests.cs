/*
 * Drives the Risky River character and the river banks in a launched scene, and measures what
 * steady frames allocate. The lane tests send taps and keys through the host, then read the lane,
 * position and spin; the right lane lies at x = 1 and the left at x = -1. The scenery tests call
 * the environment's ZoneUpdateHandler and SpawnElement directly or set its spawn interval, so
 * looks and bushes are checked without playing up to them. Waits are chosen against known lengths,
 * 0.1 s for a lane change and 2 s for a cross-fade, and must be adjusted if those change.
 */
using System.Numerics;
using TavroParty.Engine.Input;
using TavroParty.Framework;
using TavroParty.Minigames.RiskyRiver;
using ElementType = TavroParty.Minigames.RiskyRiver.RRSpawnElement.Type;

namespace TavroParty.Tests.RiskyRiver;

/// <summary>The character's lane switching by tap and keys, and the banks' looks and bushes.</summary>
public sealed class RRPlayerAndSceneryTests
{
    [Fact]
    public void A_tap_switches_lanes_in_a_tenth_of_a_second_a_second_tap_meanwhile_does_nothing_and_one_after_goes_back()
    {
        using var rr = new RRFixture();
        rr.StartPlay();
        rr.QuietRiver();
        var player = rr.Player;
        Assert.Equal(Lane.Right, player.currentLane);
        Assert.Equal(new Vector3(1f, -2.8f, -1f), player.transform.position);

        // Press and release are sent apart so that the first frame of the change can be read:
        // currentLane switches at once, while the position catches up over the following frames.
        rr.Host.PointerDown(RRFixture.RiverPoint);
        rr.Host.Step();
        Assert.True(player.isPlayerSwitching);
        Assert.Equal(Lane.Left, player.currentLane);
        Assert.Equal(RRPlayerController.AnimationTriggers.SwipeLeft.ToString(), player.animator!.currentClipName);
        rr.Host.PointerUp(RRFixture.RiverPoint);
        rr.Host.Step();
        // This tap falls inside the change. Had it counted, the lane would read Right again.
        rr.Host.Tap(RRFixture.RiverPoint);
        Assert.Equal(Lane.Left, player.currentLane);
        rr.Host.Step(2);
        Assert.False(player.isPlayerSwitching);
        Assert.Equal(-1f, player.transform.position.X, 4);
        Assert.Equal(0f, player.trailEffect!.localRotation);

        rr.Host.Tap(RRFixture.RiverPoint);
        rr.Host.Run(0.15f);
        Assert.Equal(Lane.Right, player.currentLane);
        Assert.Equal(1f, player.transform.position.X, 4);
    }

    [Fact]
    public void Space_toggles_the_lane_and_the_arrows_and_A_D_go_to_theirs_doing_nothing_when_already_there()
    {
        using var rr = new RRFixture();
        rr.StartPlay();
        rr.QuietRiver();
        var player = rr.Player;
        (Key key, Lane lane)[] presses =
        {
            (Key.Right, Lane.Right), (Key.D, Lane.Right), (Key.Left, Lane.Left), (Key.A, Lane.Left),
            (Key.Space, Lane.Right), (Key.Space, Lane.Left), (Key.D, Lane.Right), (Key.Right, Lane.Right),
        };
        // The presses depend on their order, each starting in the lane where the last one ended,
        // with the character on the right at first. The wait of 0.15 s outlasts the 0.1 s change,
        // so the next press meets a character at rest.
        foreach (var (key, lane) in presses)
        {
            rr.Host.PressKey(key);
            rr.Host.Run(0.15f);
            Assert.Equal(lane, player.currentLane);
            Assert.Equal(lane == Lane.Right ? 1f : -1f, player.transform.position.X, 4);
        }
    }

    [Fact]
    public void Taps_and_keys_during_the_countdown_the_pause_and_the_continue_offer_do_nothing()
    {
        using var rr = new RRFixture();
        var player = rr.Player;
        rr.Host.Run(0.3f);
        // This first tap leaves the instructions and starts the countdown; the tap and the key
        // after it are the ones that must do nothing.
        rr.Host.Tap(RRFixture.RiverPoint);
        Assert.Equal(GameUIState.pregameCountdown, rr.UI.currentUIState);
        rr.Host.Tap(RRFixture.RiverPoint);
        rr.Host.PressKey(Key.Space);
        Assert.Equal(Lane.Right, player.currentLane);
        Assert.False(player.isPlayerSwitching);

        Assert.True(rr.Host.RunUntil(() => rr.GM.currentGameState == GameplayState.Running, 3f));
        rr.UI.HandlePauseButton(true);
        rr.Host.Step();
        // Left is the telling key here: the character stands on the right, so Right would change
        // nothing even if the pause let it through.
        rr.Host.PressKey(Key.Left);
        rr.Host.Tap(RRFixture.RiverPoint);
        Assert.Equal(Lane.Right, player.currentLane);
        rr.UI.HandlePauseButton(false);

        // QuietRiver was not called, so isPlayerInvincible doesn't hold off the ending and a clock
        // at 15 brings up the offer.
        rr.GM.gameTimeElapsed = 15f;
        Assert.True(rr.Host.RunUntil(() => rr.UI.currentUIState == GameUIState.showBonusScreen, 2f));
        rr.Host.PressKey(Key.Space);
        Assert.Equal(Lane.Right, player.currentLane);
        Assert.False(player.isPlayerSwitching);
    }

    [Fact]
    public void A_hit_during_a_lane_change_spins_the_character_while_it_still_arrives_in_the_new_lane()
    {
        using var rr = new RRFixture();
        rr.StartPlay();
        rr.QuietRiver();
        var player = rr.Player;
        rr.Host.PressKey(Key.Left);
        Assert.True(player.isPlayerSwitching);
        // The collision is called directly, with the animal at y = 2 and the character down at
        // -2.8, so the hit lands inside the short lane change without having to time a real touch.
        rr.GM.EnemyCollision(rr.Spawn(ElementType.EnemyStatic, Lane.Left, y: 2f));
        Assert.True(player.isSpinning);
        rr.Host.Run(0.2f);
        Assert.Equal(-1f, player.transform.position.X, 4);
        Assert.False(player.isPlayerSwitching);
        Assert.True(player.isSpinning);
        // At 0.2 s the lane change is over and the spin is not. The wide range asks for a turn
        // well under way without fixing its exact course; by 0.9 s the angle must be back at 0.
        Assert.InRange(player.body!.localRotation, 90f, 720f);
        rr.Host.Run(0.7f);
        Assert.False(player.isSpinning);
        Assert.Equal(0f, player.body.localRotation);
    }

    [Fact]
    public void A_restart_during_a_lane_change_leaves_the_character_able_to_switch_and_the_river_at_zone_1()
    {
        using var rr = new RRFixture();
        rr.StartPlay();
        var gm = rr.GM;
        var player = rr.Player;
        rr.Host.PressKey(Key.Left);
        Assert.True(player.isPlayerSwitching);
        // No frame is stepped between the restart and the checks, so the restart itself has to put
        // the character at x = -1, the lane it was heading for, and clear isPlayerSwitching. Left
        // true, that flag would go on blocking taps.
        gm.HandleGoAgain(true);
        Assert.False(player.isPlayerSwitching);
        Assert.Equal(-1f, player.transform.position.X, 4);
        Assert.Equal(1, gm.currentZone);
        Assert.Equal(0, gm.playerPoints);
        Assert.Empty(rr.Active());
    }

    [Fact]
    public void The_banks_cycle_normal_yellow_pink_with_a_two_second_cross_fade_and_a_restart_snaps_back()
    {
        using var rr = new RRFixture();
        var env = rr.Environment;
        var land = env.landRenderer!.material!;
        var bushes = env.bushesRenderer[0].material!;
        Assert.Same(env.normalLandTexture, land.mainTexture);

        (int zone, Func<Engine.Rendering.Texture?> land, Func<Engine.Rendering.Texture?> bush)[] steps =
        {
            (2, () => env.yellowLandTexture, () => env.yellowBushesTexture),
            (3, () => env.pinkLandTexture, () => env.pinkBushesTexture),
            (4, () => env.normalLandTexture, () => env.normalBushesTexture),
        };
        // Each pass follows one fade: the new look goes into secondTexture at once, blend is near
        // 0.5 after one of the two seconds, and by 2.05 s the look has moved to mainTexture with
        // blend back at 0. The looks repeat every three zones, so zone 4 is normal again.
        foreach (var (zone, wantLand, wantBush) in steps)
        {
            env.ZoneUpdateHandler(zone);
            Assert.Same(wantLand(), land.secondTexture);
            rr.Host.Run(1f);
            Assert.InRange(land.blend, 0.45f, 0.55f);
            Assert.Equal(land.blend, bushes.blend);
            rr.Host.Run(1.05f);
            Assert.Same(wantLand(), land.mainTexture);
            Assert.Same(wantBush(), bushes.mainTexture);
            Assert.Equal(0f, land.blend);
        }

        // A zone change during a fade starts a second; each ends by copying the second texture in.
        env.ZoneUpdateHandler(5);
        // Zone 6 asks for pink halfway through zone 5's fade to yellow. From then on secondTexture
        // holds pink, so the older fade copies pink in as well, and the later request wins
        // whichever fade ends last.
        rr.Host.Run(1f);
        env.ZoneUpdateHandler(6);
        Assert.Equal(2, env.RunningFades);
        rr.Host.Run(2.1f);
        Assert.Equal(0, env.RunningFades);
        Assert.Same(env.pinkLandTexture, land.mainTexture);
        Assert.Equal(0f, land.blend);

        // A restart mid-fade: the normal look at once.
        env.ZoneUpdateHandler(7);
        rr.Host.Run(0.5f);
        env.ZoneUpdateHandler(0);
        Assert.Same(env.normalLandTexture, land.mainTexture);
        Assert.Equal(0f, land.blend);
        // Two more seconds go past the moment when zone 7's fade was due to end; the normal look
        // and zone 0 must still stand then.
        rr.Host.Run(2f);
        Assert.Same(env.normalLandTexture, land.mainTexture);
        Assert.Equal(0, env.currentZone);
    }

    [Fact]
    public void About_six_bush_spawns_in_ten_put_a_bush_on_both_banks()
    {
        using var rr = new RRFixture(seed: 3);
        rr.StartPlay();
        rr.QuietRiver();
        var env = rr.Environment;
        // An interval of 0 brings a spawn on every frame, so 600 frames give 600 samples.
        env.timeToSpawnBushes = 0f;
        int ticks = 0, both = 0;
        for (int i = 0; i < 600; i++)
        {
            rr.Host.Step();
            int left = 0, right = 0;
            foreach (var b in env.spawnElements)
            {
                if (!b.gameObject.activeSelf) continue;
                if (b.lane == Lane.Left) left++; else right++;
                // Putting each bush away once it is counted means the next frame finds just its
                // own spawn.
                b.gameObject.SetActive(false);
            }
            if (left + right == 0) continue;
            ticks++;
            if (left > 0 && right > 0) both++;
        }
        Assert.Equal(600, ticks);
        // The bounds stand for 312 to 408 double spawns in 600, around the 360 that six in ten
        // would give. The fixed seed keeps the result the same from run to run.
        Assert.InRange(both / (double)ticks, 0.52, 0.68);
    }

    [Theory]
    [InlineData(60)]
    [InlineData(30)]
    [InlineData(144)]
    public void A_bush_drifts_outward_at_the_same_pace_whatever_the_frame_rate(int hz)
    {
        using var rr = new RRFixture();
        rr.StartPlay();
        rr.QuietRiver();
        var env = rr.Environment;
        var gm = rr.GM;
        // Half a second is then 30, 15 or 72 steps. Drift that ignored the frame's length would
        // end in a different place for each rate; it has to come to about 0.416 outward in all
        // three.
        rr.Host.StepSeconds = 1f / hz;
        env.SpawnElement(Lane.Right);
        RRBushesAnimator? bush = null;
        // QuietRiver holds the schedule back, so the one active bush is the one just spawned.
        foreach (var b in env.spawnElements) if (b.gameObject.activeSelf) bush = b;
        Assert.NotNull(bush);
        float x0 = bush!.transform.position.X, y0 = bush.transform.position.Y;
        for (int i = 0; i < hz / 2; i++) rr.Host.Step();
        // Half a second at the first zone's speed: 3 × 0.0005 × 9.25 × 60 × 0.5 outward, 1.5 down.
        Assert.Equal(x0 + gm.gameSpeed * RRBushesAnimator.SidewaysDriftPerSpeed * 0.5f, bush.transform.position.X, 3);
        Assert.Equal(y0 - gm.gameSpeed * 0.5f, bush.transform.position.Y, 3);
        // It stops drifting at the curve's end.
        rr.Host.Run(3f);
        Assert.Equal(env.bushesCurveEnd!.position.X, bush.transform.position.X, 4);
    }

    [Fact]
    public void A_window_resize_mid_round_changes_nothing_of_the_play()
    {
        using var rr = new RRFixture();
        rr.StartPlay();
        var gm = rr.GM;
        rr.Host.Run(1f);
        float clock = gm.gameTimeElapsed;
        rr.Host.Resize(1280, 720);
        rr.Host.Run(1f);
        rr.Host.Resize(400, 1000);
        rr.Host.Run(1f);
        Assert.Equal(GameplayState.Running, gm.currentGameState);
        Assert.Equal(clock + 2f, gm.gameTimeElapsed, 1);
        // Shows that input still reaches the character after two changes of window shape. The tap
        // may be read during the lane change or after it, so either sign is accepted.
        rr.Host.Tap(RRFixture.RiverPoint);
        Assert.True(rr.Player.isPlayerSwitching || rr.Player.currentLane == Lane.Left);
    }
}

/// <summary>The river's steady frames make no garbage: floating, drifting and scrolling.</summary>
public sealed class RRAllocationTests
{
    [Fact]
    public void Floating_animals_and_drifting_bushes_allocate_nothing_per_frame()
    {
        using var rr = new RRFixture();
        rr.StartPlay();
        rr.QuietRiver();
        // Bushes come and go as usual; a while of them first, as a bush's first showing starts its components.
        rr.Environment.timeToSpawnBushes = RREnvironmentController.BushSpawnSeconds;
        // At x = 10 the character is outside both lanes, so no animal touches it and no hit
        // effects run while memory is measured.
        rr.Player.transform.position = new Vector3(10f, -2.8f, -1f);
        var gm = rr.GM;
        // The clock is held early in the round all along, as a round's first seconds are.
        for (int i = 0; i < 12 * 60; i++)
        {
            gm.gameTimeElapsed = 5f;
            rr.Host.Step();
        }
        // Spawned and run for a second before measuring, so anything their first frames allocate
        // stays out of the count.
        rr.Spawn(ElementType.EnemyStatic, Lane.Left);
        rr.Spawn(ElementType.EnemyLaneChanger, Lane.Right, y: 2.5f);
        rr.Host.Run(1f);
        // The block works from the local gm because rr.GM searches the scene on each read, and
        // garbage from that search would count against the river.
        long bytes = Testing.Allocations.Steady(() =>
        {
            gm.gameTimeElapsed = 5f;
            rr.Host.Step(20);
        });
        Assert.Equal(0, bytes);
    }
}
