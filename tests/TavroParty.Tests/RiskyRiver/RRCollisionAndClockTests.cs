/*
 * Checks what a touch does to the clock, the combo, the points and the ring in a launched Risky
 * River scene. A typical test builds its own RRFixture, starts play, calls QuietRiver so that
 * nothing else comes down the river, drops an element just above the character and steps whole
 * frames before it reads the state. gameTimeElapsed counts time used out of 15 seconds, so a hit
 * raises it and a zap or a watch lowers it. Expected clock values are built from RRFixture.Step,
 * so changing how many frames are stepped changes what must be expected.
 */
using System.Numerics;
using TavroParty.Core;
using TavroParty.Framework;
using TavroParty.Minigames.RiskyRiver;
using ElementType = TavroParty.Minigames.RiskyRiver.RRSpawnElement.Type;

namespace TavroParty.Tests.RiskyRiver;

/// <summary>What touching things does: hits cost time and the combo, zaps pay and give time back, rings and
/// watches do what they promise, each element counts once, and the clock's clamps hold at its edges.</summary>
public sealed class RRCollisionAndClockTests
{
    /// <summary>Just above the character in its lane: it touches on the next frame.</summary>
    private static RRSpawnElement Drop(RRFixture rr, ElementType type, Lane lane) => rr.Spawn(type, lane, y: -2.5f);

    /// <summary>The character takes a ring in its lane, its tutorial already seen.</summary>
    private static void TakeRing(RRFixture rr)
    {
        // Set before the touch: while this is false the first ring opens the tutorial, and the
        // clock stands still until its button is tapped.
        rr.GM.isAttackRingTutorialInvoked = true;
        Drop(rr, ElementType.PlayerAttackRing, rr.Player.currentLane);
        rr.Host.Step(2);
    }

    [Fact]
    public void A_hit_without_the_ring_costs_a_second_breaks_the_combo_spins_the_character_and_never_pays_the_pass_bonus()
    {
        using var rr = new RRFixture();
        rr.StartPlay();
        rr.QuietRiver();
        var gm = rr.GM;
        // A combo step is 199, so 597 is a combo three steps deep; starting from 0, the reset
        // would prove nothing.
        gm.currentComboPoints = 597;
        float clock = gm.gameTimeElapsed;
        var shark = Drop(rr, ElementType.EnemyStatic, rr.Player.currentLane);
        rr.Host.Step(2);
        Assert.True(shark.isElementCollided);
        Assert.Equal(0, gm.currentComboPoints);
        // Both frames add their Step and the hit adds its second once: from 0.5 the clock would
        // read 0.5 + 1 + 0.0333 = 1.5333. QuietRiver has set isPlayerInvincible, and the hit
        // counts all the same.
        Assert.Equal(clock + 1f + 2 * RRFixture.Step, gm.gameTimeElapsed, 3);
        Assert.True(rr.Player.isSpinning);
        Assert.Equal(RRSpawnElement.UNDER_WATER_Z, shark.transform.position.Z);
        Assert.True(gm.currentTraumaLevel > 0f || gm.isCameraShaking, "the camera shakes");
        var callouts = Engine.Objects.GameObject.FindObjectOfType<RRCallouts>()!;
        Assert.True(callouts.hit!.isShowing);
        Assert.Equal(RRCallouts.OneSecond, callouts.hit.label!.text);

        rr.Host.Run(RRPlayerController.HitSpinSeconds + 0.05f);
        Assert.False(rr.Player.isSpinning);
        Assert.Equal(0f, rr.Player.body!.localRotation);
        // The combo is read again after the shark is gone, because a pass bonus would come later
        // than the touch.
        Assert.True(rr.Host.RunUntil(() => !shark.gameObject.activeSelf, 6f), "the touched shark floats on until it is pooled");
        Assert.Equal(0, gm.currentComboPoints);
    }

    [Fact]
    public void With_the_ring_an_animal_is_zapped_for_the_zone_s_pay_and_a_combo_step_and_gives_time_back()
    {
        using var rr = new RRFixture();
        rr.StartPlay();
        rr.QuietRiver();
        var gm = rr.GM;
        TakeRing(rr);
        Assert.True(gm.isPlayerAttackRingActive);
        Assert.Same(gm.swimRingAttackTexture, gm.swimRingRenderer!.currentTexture);
        Assert.True(gm.playerAttackModeVfx!.activeSelf);

        // Set after the ring is taken, so the frames spent on that don't count, and high enough
        // that giving back 0.75 s stays clear of the clamp at 0.
        gm.gameTimeElapsed = 5f;
        gm.currentComboPoints = 199;
        int points = gm.playerPoints;
        var shark = Drop(rr, ElementType.EnemyStatic, rr.Player.currentLane);
        rr.Host.Step();
        Assert.True(shark.isElementCollided);
        // 500 for the zap in zone 1 and the combo's new value, 398 (and perhaps a survival second's 500).
        Assert.Contains(gm.playerPoints - points, new[] { 500 + 398, 500 + 398 + 500 });
        // This single step adds the frame twice: once in the ordinary tick and once more when the
        // time is given back, so 5 + 0.0167 - 0.75 + 0.0167 is about 4.283.
        Assert.Equal(5f + RRFixture.Step - 0.75f + RRFixture.Step, gm.gameTimeElapsed, 3);
        Assert.False(rr.Player.isSpinning, "a zap is not a hit");
        var zapWord = Engine.Objects.GameObject.FindObjectOfType<RRCallouts>()!.zap!;
        Assert.True(zapWord.isShowing);
        Assert.Equal("ZAP! +898", zapWord.label!.text);
    }

    [Fact]
    public void A_zap_at_0_3_s_sets_the_clock_to_0_and_a_hit_with_0_5_s_left_ends_the_round_on_the_next_tick()
    {
        using var rr = new RRFixture();
        rr.StartPlay();
        rr.QuietRiver();
        var gm = rr.GM;
        // QuietRiver turned this on, which keeps a full clock from ending the round; the last part
        // of the test needs that ending.
        gm.isPlayerInvincible = false;
        TakeRing(rr);
        Drop(rr, ElementType.EnemyStatic, rr.Player.currentLane);
        // The frame is added before the touch is handled, so one Step is taken off in advance and
        // the clock reads 0.3 when the zap subtracts.
        gm.gameTimeElapsed = 0.3f - RRFixture.Step;
        rr.Host.Step();
        // 0.3 − 0.75 is clamped to 0; the bonus-type clock step then adds the frame.
        Assert.Equal(RRFixture.Step, gm.gameTimeElapsed, 4);

        // A timer at its full duration ends the ring on the next step. The ring has to be gone
        // before the next animal drops, or the touch would be a zap and not a hit.
        gm.timeElapsedAttackRingSpawn = RRGameManager.ATTACK_RING_DURATION;
        rr.Host.Step();
        Assert.False(gm.isPlayerAttackRingActive);
        // The frame brings the clock to 14.5 and the hit to 15.5, past the limit of 15. The hit
        // itself doesn't end the round: the state is still Running after this step and turns Idle
        // in the following one.
        gm.gameTimeElapsed = 14.5f - RRFixture.Step;
        Drop(rr, ElementType.EnemyStatic, rr.Player.currentLane);
        rr.Host.Step();
        Assert.Equal(15.5f, gm.gameTimeElapsed, 3);
        Assert.Equal(GameplayState.Running, gm.currentGameState);
        rr.Host.Step();
        Assert.Equal(GameplayState.Idle, gm.currentGameState);
        Assert.True(rr.Host.RunUntil(() => rr.Screens.bonusOffer.gameObject.activeInHierarchy, 1f), "the continue offer follows");
    }

    [Fact]
    public void A_watch_gives_five_seconds_back_flies_to_the_clock_and_sparkles()
    {
        using var rr = new RRFixture();
        rr.StartPlay();
        rr.QuietRiver();
        var gm = rr.GM;
        // With 9 s used, all five can come back; a start below 5 could run into the clamp at 0.
        gm.gameTimeElapsed = 9f;
        var watch = Drop(rr, ElementType.GoldWatch, rr.Player.currentLane);
        rr.Host.Step(2);
        Assert.True(watch.isElementCollided);
        // 9 s, a frame, 5 s back, the bonus tick's frame, one more frame.
        Assert.Equal(4f + 3 * RRFixture.Step, gm.gameTimeElapsed, 3);
        Assert.True(gm.watchParticleEffect!.activeSelf);
        rr.Host.Run(0.2f);
        Assert.False(gm.watchParticleEffect.activeSelf);
        Assert.True(rr.Host.RunUntil(() => !watch.gameObject.activeSelf, 1f), "the watch flew to the clock and went");
    }

    [Fact]
    public void Two_animals_touching_on_one_frame_count_once_each_and_a_ring_taken_while_on_starts_the_eight_seconds_again()
    {
        using var rr = new RRFixture();
        rr.StartPlay();
        rr.QuietRiver();
        var gm = rr.GM;
        gm.isAttackRingTutorialInvoked = true;
        float clock = gm.gameTimeElapsed;
        // Same lane and same height, so both touch on the same frame and each costs its own
        // second.
        var a = Drop(rr, ElementType.EnemyStatic, rr.Player.currentLane);
        var b = Drop(rr, ElementType.EnemyLaneChanger, rr.Player.currentLane);
        rr.Host.Step();
        Assert.True(a.isElementCollided && b.isElementCollided);
        Assert.Equal(clock + 2f + RRFixture.Step, gm.gameTimeElapsed, 3);
        // The clock may gain just the 0.3 s that passes; a repeated hit from either animal would
        // put it a whole second beyond the range.
        rr.Host.Run(0.3f);
        Assert.InRange(gm.gameTimeElapsed, clock + 2.3f, clock + 2.3f + 2 * RRFixture.Step);

        Drop(rr, ElementType.PlayerAttackRing, rr.Player.currentLane);
        rr.Host.Step(2);
        // About 6.5 s into its eight the ring is flashing, so a restarted timer shows at once as
        // the flash stopping.
        rr.Host.Run(6.5f);
        Assert.True(gm.isPlayerAttackRingFlashActive);
        rr.Spawn(ElementType.PlayerAttackRing, rr.Player.currentLane, y: -2.5f);
        rr.Host.Step(2);
        Assert.True(gm.isPlayerAttackRingActive);
        Assert.False(gm.isPlayerAttackRingFlashActive);
        Assert.True(gm.playerAttackModeVfx!.activeSelf, "steady again");
        Assert.InRange(gm.timeElapsedAttackRingSpawn, 0f, 0.05f);
        // Counted from the second ring, 6.2 s reaches the flash again and 8.2 s passes the end.
        // The clock has then used about 17 s, and isPlayerInvincible from QuietRiver is what keeps
        // the round going.
        rr.Host.Run(6.2f);
        Assert.True(gm.isPlayerAttackRingFlashActive);
        rr.Host.Run(2f);
        Assert.False(gm.isPlayerAttackRingActive);
        Assert.False(gm.playerAttackModeVfx.activeSelf);
        Assert.Same(gm.swimRingNormalTexture, gm.swimRingRenderer!.currentTexture);
    }

    [Fact]
    public void The_ring_flashes_its_aura_every_0_15_s_in_its_last_two_seconds()
    {
        using var rr = new RRFixture();
        rr.StartPlay();
        rr.QuietRiver();
        var gm = rr.GM;
        TakeRing(rr);
        // Stops just short of 6 s, where the flashing starts, so the count begins with a steady
        // aura.
        rr.Host.Run(5.9f);
        Assert.True(gm.playerAttackModeVfx!.activeSelf);
        Assert.False(gm.isPlayerAttackRingFlashActive);
        int changes = 0;
        bool shown = true;
        // Another 1.9 s ends near 7.8 s, before the ring runs out at 8, so the aura's final
        // switch-off is not counted. About 1.8 s of flashing remains, and 1.8 / 0.15 gives 12
        // changes.
        for (float t = 0; t < 1.9f; t += RRFixture.Step)
        {
            rr.Host.Step();
            if (gm.playerAttackModeVfx.activeSelf != shown) { changes++; shown = !shown; }
        }
        // About 2 s of flashing at 0.15 s a half-period: a dozen changes, never more than three flashes a second.
        Assert.InRange(changes, 10, 14);
    }

    [Fact]
    public void A_first_time_player_gets_the_tutorial_once_play_waits_for_its_button_even_through_a_lost_focus()
    {
        using var rr = new RRFixture();
        rr.StartPlay();
        rr.QuietRiver();
        var gm = rr.GM;
        // The test rests on a profile without a session of this game. TakeRing is avoided below
        // because it marks the tutorial as seen.
        Assert.Equal(0, rr.Profile.GetMinigameSessionsCount(MiniGame.RiskyRiver));
        Drop(rr, ElementType.PlayerAttackRing, rr.Player.currentLane);
        rr.Host.Step(2);
        Assert.True(rr.Tutorial.gameObject.activeInHierarchy);
        Assert.Equal(GameplayState.Tutorial, gm.currentGameState);
        float clock = gm.gameTimeElapsed;
        var lane = rr.Player.currentLane;
        rr.Host.Tap(RRFixture.RiverPoint);
        rr.Host.PressKey(Engine.Input.Key.Space);

        // Losing the focus lays the pause over the tutorial. Closing the pause must lead back to
        // Tutorial and not to Running, so the clock is compared without any rounding after another
        // half second.
        rr.Host.World.SetFocus(false);
        rr.Host.Step(3);
        Assert.Equal(GameUIState.paused, rr.UI.currentUIState);
        rr.Host.World.SetFocus(true);
        rr.UI.HandlePauseButton(false);
        rr.Host.Run(0.5f);
        Assert.Equal(GameplayState.Tutorial, gm.currentGameState);
        Assert.Equal(clock, gm.gameTimeElapsed);
        Assert.Equal(lane, rr.Player.currentLane);

        rr.Host.Tap(rr.Tutorial.transform.Find("Card/CoolButton")!.gameObject);
        Assert.False(rr.Tutorial.gameObject.activeInHierarchy);
        Assert.Equal(GameplayState.Running, gm.currentGameState);
        rr.Host.Step(2);
        Assert.True(gm.gameTimeElapsed > clock);

        // A second ring in the same scene does not stop play again.
        gm.timeElapsedAttackRingSpawn = RRGameManager.ATTACK_RING_DURATION;
        // This step ends the first ring, so an active ring further down can come from the second
        // one alone.
        rr.Host.Step();
        Drop(rr, ElementType.PlayerAttackRing, rr.Player.currentLane);
        rr.Host.Step(2);
        Assert.True(gm.isPlayerAttackRingActive);
        Assert.False(rr.Tutorial.gameObject.activeInHierarchy);
        Assert.Equal(GameplayState.Running, gm.currentGameState);
    }

    [Fact]
    public void A_continue_comes_back_with_7_5_s_left_and_the_zone_speed_animal_and_points_kept()
    {
        using var rr = new RRFixture();
        rr.StartPlay();
        var gm = rr.GM;
        // Zone 3 may take up to 30 s, twice the length of a round, so the ending is held off until
        // then. QuietRiver is left out because animals must be afloat when time runs out.
        gm.isPlayerInvincible = true;
        gm.isAttackRingTutorialInvoked = true;
        // Out of the animals' way while the river reaches zone 3.
        rr.Player.transform.position = new Vector3(10f, -2.8f, -1f);
        Assert.True(rr.Host.RunUntil(() => gm.currentZone == 3, 30f));
        var zone = gm.currentZone;
        var animal = gm.currentAnimal;
        float speed = gm.gameSpeed;
        gm.isPlayerInvincible = false;
        gm.gameTimeElapsed = 15f;
        Assert.True(rr.Host.RunUntil(() => rr.UI.currentUIState == GameUIState.showBonusScreen, 2f));
        int points = gm.playerPoints;
        Assert.True(rr.Active().Count > 0, "animals were afloat when the time ran out");

        // Continuing sets the clock and empties the river at once, and play resumes within 3 s.
        // The clock must stand still during that wait: the last check allows 0.1 s past 7.5, which
        // is six frames.
        rr.UI.ContinueGameplay();
        Assert.Equal(RRGameManager.ContinueTimeElapsed, gm.gameTimeElapsed, 1);
        Assert.Empty(rr.Active());
        Assert.True(rr.Host.RunUntil(() => gm.currentGameState == GameplayState.Running, 3f));
        Assert.Equal(zone, gm.currentZone);
        Assert.Equal(animal, gm.currentAnimal);
        Assert.Equal(speed, gm.gameSpeed);
        Assert.Equal(points, gm.playerPoints);
        Assert.InRange(gm.gameTimeElapsed, 7.5f, 7.6f);
    }
}
