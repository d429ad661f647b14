/*
 * Drives a running round with awkward input and checks that items, score and booking come out
 * right. Every test starts from Quiet, which leaves the table empty, and then places the items it
 * needs. Swipes are either driven by hand, as a press, small moves and a release with a step
 * between them, or done by the fixture's Feed. Several tests close with EndAndBook, which plays
 * the round out and proves that the earlier mishap left the results and the profile intact.
 */
using System.Numerics;
using TavroParty.Core;
using TavroParty.Engine.Objects;
using TavroParty.Framework;
using TavroParty.Minigames.FoodOrNotFood;

namespace TavroParty.Tests.FoodOrNotFood;

/// <summary>
/// What a careless or unlucky player does: extra fingers, fingers held too long, pausing mid-swipe, items
/// vanishing under the finger, a window resized mid-round. Nothing may crash or score twice, and the
/// round must still end and be booked once.
/// </summary>
public class FONBadInputTests
{
    /// <summary>
    /// A round in play with the spawner switched off, so the items on the table are those the test
    /// places and a score can come from nothing else. The caller disposes the fixture.
    /// </summary>
    private static FonFixture Quiet(int seed = 6)
    {
        var f = new FonFixture(seed);
        f.StartPlay();
        f.Spawner.enabled = false;
        return f;
    }

    /// <summary>
    /// Jumps the clock close to the end, waits for the game over and goes through the results. It
    /// then checks that the round was booked once, with the controller's score in the profile.
    /// Sessions are expected to be exactly 1, so call it once per fixture. A round that is already
    /// over may be passed in, as the wait is then met at once.
    /// </summary>
    private static void EndAndBook(FonFixture f)
    {
        f.Timer.timePassed = 14.85f;
        Assert.True(f.Host.RunUntil(() => f.Controller.isGameOver, 2f));
        f.FinishResults();
        Assert.True(f.Common.isRoundBooked);
        Assert.Equal(1, f.Profile.GetMinigameSessionsCount(MiniGame.FoodOrNotFood));
        Assert.Equal(f.Controller.score, f.Profile.GetMinigameScore(MiniGame.FoodOrNotFood));
        Assert.Single(f.Analytics.Names, n => n == "RoundsCompletedFoodOrNotFood");
    }

    [Fact]
    public void A_second_finger_neither_takes_a_second_item_nor_swipes()
    {
        using var f = Quiet();
        var a = f.Place(ItemType.food, 1);
        var b = f.Place(ItemType.food, 4);
        var at = f.WorldToCanvas(a.transform.position);
        var bt = f.WorldToCanvas(b.transform.position);
        f.Host.PointerDown(at);
        f.Host.Step();
        f.Host.PointerDown(bt, pointerId: 1);
        f.Host.Step();
        // The first finger's item stays the selected one although the second finger pressed right
        // on another.
        Assert.Same(a.gameObject, f.Controller.currentFoodItem);
        // The second finger goes all the way to the mouth, a full swipe if it were the only one,
        // so the two checks after it cannot pass merely because the move was short.
        for (int i = 1; i <= 5; i++) { f.Host.PointerMove(Vector2.Lerp(bt, f.MouthCanvas, i / 5f), pointerId: 1); f.Host.Step(); }
        f.Host.PointerUp(f.MouthCanvas, pointerId: 1);
        f.Host.Step();
        Assert.False(a.isMoving);
        Assert.False(b.isMoving);
        // The first finger still feeds its own item.
        for (int i = 1; i <= 4; i++) { f.Host.PointerMove(Vector2.Lerp(at, f.MouthCanvas, i / 8f)); f.Host.Step(); }
        // Released half way to the mouth, since i / 8 stops at 4 / 8. A swipe does not have to
        // reach the mouth: the item flies the rest by itself, which UntilGone waits for.
        f.Host.PointerUp(Vector2.Lerp(at, f.MouthCanvas, 0.5f));
        f.Host.Step();
        Assert.True(a.canMoveToMouth);
        f.UntilGone(a);
        Assert.Equal(1, f.Controller.combo);
        EndAndBook(f);
    }

    [Fact]
    public void A_press_held_past_the_end_of_play_does_nothing_when_it_lets_go()
    {
        using var f = Quiet();
        var a = f.Place(ItemType.food, 2);
        var at = f.WorldToCanvas(a.transform.position);
        f.Host.PointerDown(at);
        f.Host.Step();
        // The finger is still down while the clock runs out, so the slide and the release below
        // reach a round that is already over.
        f.Timer.timePassed = 14.85f;
        Assert.True(f.Host.RunUntil(() => f.Controller.isGameOver, 2f));
        for (int i = 1; i <= 5; i++) { f.Host.PointerMove(Vector2.Lerp(at, f.MouthCanvas, i / 5f)); f.Host.Step(); }
        f.Host.PointerUp(f.MouthCanvas);
        f.Host.Step();
        Assert.False(a.isMoving);
        Assert.Equal(0, f.Controller.score);
        f.FinishResults();
        Assert.Equal(1, f.Profile.GetMinigameSessionsCount(MiniGame.FoodOrNotFood));
        // The item that was held must not stay behind on the table once the results are done.
        Assert.Empty(GameObject.FindGameObjectsWithTag(FONFoodItem.Tag));
    }

    [Fact]
    public void A_finger_held_across_a_continue_starts_over_with_its_next_press()
    {
        using var f = Quiet();
        var a = f.Place(ItemType.food, 5);
        var at = f.WorldToCanvas(a.transform.position);
        f.Host.PointerDown(at);
        f.Host.Step();
        f.Timer.timePassed = 14.85f;
        Assert.True(f.Host.RunUntil(() => f.Screens.bonusOffer.gameObject.activeInHierarchy, 3f));
        // Continues through the flow directly, without a tap, so the pointer that is being held
        // gets no other input in between.
        f.Flow.ContinueGameplay();
        // Both flags must clear before the slide. Otherwise the item could stay put just because
        // the game was still over or paused, and the test would prove nothing about the old press.
        Assert.True(f.Host.RunUntil(() => !f.Controller.isGameOver && !f.Controller.isPaused, 3f));
        // Still the same press: sliding it now is no swipe.
        for (int i = 1; i <= 5; i++) { f.Host.PointerMove(Vector2.Lerp(at, f.MouthCanvas, i / 5f)); f.Host.Step(); }
        f.Host.PointerUp(f.MouthCanvas);
        f.Host.Step();
        Assert.False(a.isMoving);
        // A fresh press plays on as normal.
        f.Feed(a);
        f.UntilGone(a);
        Assert.True(f.Controller.score > 0);
    }

    [Fact]
    public void A_pause_in_the_middle_of_a_swipe_stops_it_there()
    {
        using var f = Quiet();
        var a = f.Place(ItemType.food, 0);
        var at = f.WorldToCanvas(a.transform.position);
        f.Host.PointerDown(at);
        f.Host.Step();
        // Pause is tapped with pointer 1 because pointer 0 is still down on the item.
        f.Host.Tap(FonFixture.CentreOf(f.UIManager.pauseButton!), pointerId: 1);
        Assert.True(f.Controller.isPaused);
        for (int i = 1; i <= 5; i++) { f.Host.PointerMove(Vector2.Lerp(at, f.MouthCanvas, i / 5f)); f.Host.Step(); }
        f.Host.PointerUp(f.MouthCanvas);
        f.Host.Step();
        Assert.False(a.isMoving);
        Assert.Equal(0, f.Controller.score);
        f.Host.Tap(f.Screens.resumeButton.gameObject);
        Assert.False(f.Controller.isPaused);
        // The release during the pause ended the old press, so this is a new one. The combo of 1
        // afterwards shows that the interrupted swipe counted neither as a hit nor twice.
        f.Feed(a);
        f.UntilGone(a);
        Assert.Equal(1, f.Controller.combo);
        EndAndBook(f);
    }

    [Fact]
    public void An_item_destroyed_while_selected_lets_the_next_one_be_taken()
    {
        using var f = Quiet();
        var a = f.Place(ItemType.food, 1);
        var b = f.Place(ItemType.food, 3);
        var at = f.WorldToCanvas(a.transform.position);
        f.Host.PointerDown(at);
        f.Host.Step();
        Assert.Same(a.gameObject, f.Controller.currentFoodItem);
        GameObject.Destroy(a.gameObject);
        // The step lets the destruction take effect before the finger moves on, so the slide below
        // is made with a selected item that no longer exists.
        f.Host.Step();
        for (int i = 1; i <= 5; i++) { f.Host.PointerMove(Vector2.Lerp(at, f.MouthCanvas, i / 5f)); f.Host.Step(); }
        f.Host.PointerUp(f.MouthCanvas);
        f.Host.Step();
        Assert.Equal(0, f.Controller.score);
        // The character has to be back in its idle clip too, not waiting for an item that will
        // never arrive.
        Assert.Equal(FONCharacterController.Idle, f.Character.characterAnim!.currentClipName);
        f.Feed(b);
        f.UntilGone(b);
        Assert.True(f.Controller.score > 0);
        EndAndBook(f);
    }

    [Fact]
    public void An_item_on_its_way_when_the_round_ends_still_arrives_and_scores_before_the_results()
    {
        using var f = Quiet();
        var a = f.Place(ItemType.food, 0);
        f.Feed(a, frames: 3);
        Assert.True(a.canMoveToMouth);
        // The item is already flying when the clock is moved, and one step is enough to end the
        // round, so the game over comes while it is still on its way.
        f.Timer.timePassed = 14.9f;
        f.Host.Step();
        Assert.True(f.Controller.isGameOver);
        f.UntilGone(a);
        Assert.True(f.Controller.score > 0);
        EndAndBook(f);
    }

    [Fact]
    public void The_results_clear_the_table_so_nothing_arrives_late()
    {
        using var f = Quiet();
        var a = f.Place(ItemType.food, 0);
        // One item of either type, so that clearing the table is not tied to what may be eaten.
        var b = f.Place(ItemType.notFood, 4);
        f.Timer.timePassed = 14.85f;
        Assert.True(f.Host.RunUntil(() => f.Screens.bonusOffer.gameObject.activeInHierarchy, 3f));
        // Declining the offer is what leads on to the results. Until then the round could still be
        // continued.
        f.TapWhenShown(f.Screens.noThanksButton);
        f.Host.Step();
        Assert.True(a.gameObject.IsDestroyed);
        Assert.True(b.gameObject.IsDestroyed);
        Assert.False(f.UIManager.inGameUI!.activeSelf);
        Assert.True(f.Screens.topBar.gameObject.activeSelf);
    }

    [Fact]
    public void A_window_resized_mid_round_keeps_swipes_the_same_length_of_screen()
    {
        using var f = Quiet();
        // From here the window is wide, and later it turns tall. The item is placed after the
        // resize and its canvas point is read afterwards, because a point taken earlier could
        // belong to the old size.
        f.Host.Resize(900, 600);
        f.Host.Step();
        var a = f.Place(ItemType.food, 2);
        f.Feed(a);
        f.UntilGone(a);
        Assert.Equal(1, f.Controller.combo);
        var b = f.Place(ItemType.food, 5);
        var bt = f.WorldToCanvas(b.transform.position);
        // 45 reference pixels is still the dead zone at this size.
        f.Host.Drag(bt, bt + new Vector2(-45f, 0f), 3);
        Assert.False(b.isMoving);
        f.Host.Resize(540, 960);
        f.Host.Step();
        f.Feed(b);
        f.UntilGone(b);
        // The combo goes on from 1 to 2, so neither the drag in the dead zone nor the second
        // resize broke the run.
        Assert.Equal(2, f.Controller.combo);
        EndAndBook(f);
    }

    [Fact]
    public void Restart_reloads_the_round_without_the_instructions_and_home_goes_to_the_menu()
    {
        using var f = Quiet();
        var a = f.Place(ItemType.food, 1);
        // Gives the first round a score, so that the zero after the restart shows a fresh round.
        f.Eat(a);
        f.Timer.timePassed = 14.85f;
        Assert.True(f.Host.RunUntil(() => f.Controller.isGameOver, 2f));
        f.FinishResults();
        var oldController = f.Controller;
        f.Host.Tap(f.Screens.restartButton.gameObject);
        // The scene reload replaces the controller, so the wait is for one that exists and is not
        // the old one. Checking only for existence would pass at once on the old controller.
        Assert.True(f.Host.RunUntil(() => GameObject.FindObjectOfType<FONGameController>() is { } c && c != oldController, 3f));
        // The fallback is 1, so a 0 proves that the value was really stored and not just missing.
        Assert.Equal(0, f.Game.Store.GetInt(Constants.ShowInstructions, 1));
        Assert.Equal(0, f.Controller.score);
        Assert.True(f.Host.RunUntil(() => !f.Controller.isPaused, 3f), "the replay starts with READY / GO, no instructions");
        Assert.False(RoundScreensBuilder.lastBuilt!.preGameScreen.gameObject.activeInHierarchy);

        f.Controller.ReturnToMainMenu();
        f.Host.Step(2);
        Assert.Equal(SceneIndexes.MainMenuSceneName, f.Host.World.Scenes.ActiveSceneName);
    }
}
