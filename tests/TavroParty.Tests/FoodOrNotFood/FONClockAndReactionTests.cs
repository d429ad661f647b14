/*
 * Checks the Food Or Not Food round from the clock's side: its last stretch, game over, continues
 * and pausing, plus the callouts, face tint, smoke and crumbs that answer a bite. Every test
 * builds its own FonFixture, a complete running game, and disposes of it at the end. A test
 * usually jumps Timer.timePassed close to the moment of interest, feeds an item with Eat or Feed,
 * advances frames through Host, then reads the live objects. Nothing moves unless Host steps, so
 * the order of jump, bite and step is part of what is tested.
 */
using TavroParty.Core;
using TavroParty.Engine.Input;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Timing;
using TavroParty.Engine.UI;
using TavroParty.Framework;
using TavroParty.Minigames.FoodOrNotFood;
using TavroParty.Services;

namespace TavroParty.Tests.FoodOrNotFood;

/// <summary>The round clock's last stretch, continues, the callouts, and the character's reactions.</summary>
public class FONClockAndReactionTests
{
    /// <summary>
    /// Starts play and then switches the spawner off, so only items a test places itself can be on
    /// screen. With the spawner running, stray items would upset the counts and could occupy the
    /// points the tests place on. The caller owns the fixture and must dispose of it.
    /// </summary>
    private static FonFixture Quiet(int seed = 4)
    {
        var f = new FonFixture(seed);
        f.StartPlay();
        f.Spawner.enabled = false;
        return f;
    }

    private static bool Shaking(FonFixture f) => f.Timer.animator!.currentClipName == "shake";

    [Fact]
    public void Food_eaten_in_the_last_stretch_stops_the_shake_and_blanks_the_countdown_until_the_clock_passes_again()
    {
        using var f = Quiet();
        var food = f.Place(ItemType.food, 2);
        // Writing the clock directly skips nearly twelve seconds of play. The two steps that
        // follow give the timer and then the animator a frame to react before they are read.
        f.Timer.timePassed = 11.7f;
        f.Host.Step(2);
        Assert.True(f.Timer.endTime);
        Assert.True(Shaking(f));
        Assert.Equal("3", f.Timer.remainingTimerText_1!.text);
        Assert.Equal("3", f.Timer.remainingTimerText_2!.text);

        var ate = f.Eat(food);
        // A precondition for the rest: the bite must bring the clock back below LastStretch,
        // otherwise the shake would be right to go on.
        Assert.True(ate.ClockAfter < FONTimer.LastStretch);
        f.Host.Step(2);
        Assert.False(f.Timer.endTime);
        Assert.Equal("", f.Timer.remainingTimerText_1.text);
        Assert.NotEqual("shake", f.Timer.animator!.currentClipName);

        // The extra 0.05 s puts the check clearly past the threshold instead of on the frame that
        // touches it.
        Assert.True(f.Host.RunUntil(() => f.Timer.timePassed >= FONTimer.LastStretch + 0.05f, 3f));
        Assert.True(f.Timer.endTime);
        Assert.True(Shaking(f));
    }

    [Fact]
    public void The_clock_ends_the_round_at_14_9_with_game_over_and_the_offer_comes_once_the_character_is_idle()
    {
        using var f = Quiet();
        // From 14.8 the clock needs only 0.1 s to reach 14.9, so the one second limit leaves ample
        // room.
        f.Timer.timePassed = 14.8f;
        Assert.True(f.Host.RunUntil(() => f.Controller.isGameOver, 1f));
        Assert.Equal(FONTimer.GameOverText, f.Timer.remainingTimerText_1!.text);
        Assert.Equal(1f, f.Timer.timerOverlay!.fillAmount);
        // Compared exactly after another second of frames below, so even one further tick of the
        // clock would fail the test.
        float stopped = f.Timer.timePassed;
        // The character was idle: the offer opens on the first check.
        f.Host.Step();
        Assert.True(f.Screens.bonusOffer.gameObject.activeInHierarchy);
        Assert.Equal(RoundStage.Offer, f.Flow.currentStage);
        f.Host.Run(1f);
        Assert.Equal(stopped, f.Timer.timePassed);
        // Nothing spawns and swipes do nothing now.
        f.Spawner.enabled = true;
        // Quiet had turned the spawner off. With it on again, two seconds without an item show
        // that the ended round itself holds spawns back.
        f.Host.Run(2f);
        Assert.Empty(GameObject.FindGameObjectsWithTag(FONFoodItem.Tag));
    }

    [Fact]
    public void The_end_of_play_waits_for_a_reaction_to_finish_but_never_more_than_a_second_and_a_half()
    {
        using var f = Quiet();
        var shoe = f.Place(ItemType.notFood, 3);
        // Set before the bite so that the angry reaction is still playing when the clock runs out.
        // An earlier value could let the reaction finish first, and there would be nothing to wait
        // for.
        f.Timer.timePassed = 14.0f;
        f.Eat(shoe);
        Assert.True(f.Host.RunUntil(() => f.Controller.isGameOver, 2f));
        // Measured in real time because the round clock stands still once the game is over.
        double ended = f.Host.World.Time.realTime;
        Assert.Equal(FONCharacterController.Angry, f.Character.characterAnim!.currentClipName);
        Assert.True(f.Host.RunUntil(() => f.Screens.bonusOffer.gameObject.activeInHierarchy, 3f));
        double waited = f.Host.World.Time.realTime - ended;
        // The lower bound shows the offer did not open on the first check, as it does for an idle
        // character. The upper bound is the 1.5 s cap plus 0.05 s for frame steps.
        Assert.InRange(waited, 0.45, 1.55);
    }

    [Fact]
    public void A_continue_restarts_the_clock_at_seven_and_a_half_seconds_keeping_score_and_run()
    {
        using var f = Quiet();
        var food = f.Place(ItemType.food, 1);
        f.Eat(food);
        int score = f.Controller.score;
        // The jump comes after the bite, because eating food turns the clock back and would undo
        // it.
        f.Timer.timePassed = 14.85f;
        Assert.True(f.Host.RunUntil(() => f.Screens.bonusOffer.gameObject.activeInHierarchy, 3f));
        f.Flow.ContinueGameplay();
        // Read without a step in between: ContinueGameplay sets the clock and blanks the countdown
        // at once, before READY / GO has run.
        Assert.Equal(FONTimer.ContinueTime, f.Timer.timePassed);
        Assert.Equal("", f.Timer.remainingTimerText_1!.text);
        Assert.True(f.Host.RunUntil(() => !f.Controller.isGameOver && !f.Controller.isPaused, 3f), "READY / GO did not hand back to play");
        // One frame of real play, so the overlay colour, the shake and endTime are read after the
        // timer has run with the new clock.
        f.Host.Step();
        Assert.Equal(FONTimer.Orange, f.Timer.timerOverlay!.color);
        Assert.False(f.Timer.endTime);
        Assert.NotEqual("shake", f.Timer.animator!.currentClipName);
        Assert.Equal(score, f.Controller.score);
        // The one food eaten before the end still counts, so the continue has not broken the run.
        Assert.Equal(1, f.Controller.combo);
    }

    [Fact]
    public void A_gold_watch_early_sets_the_clock_to_zero_and_its_caption_lasts_seven_tenths_of_a_second()
    {
        using var f = Quiet();
        var watch = f.Place(ItemType.goldFood, 4, 0.3f);
        f.Timer.timePassed = 3f;
        var ate = f.Eat(watch);
        // The last argument is a precision of three decimals. The clock must land on zero and not
        // go below it, although the watch was eaten only about three seconds in.
        Assert.Equal(0f, ate.ClockAfter, 3);
        var caption = f.Controller.bonusTimeOnScreenHandle;
        Assert.NotNull(caption);
        Assert.Equal(FONGameController.CanvasName, caption!.transform.parent!.gameObject.name);
        Assert.NotNull(GameObject.FindObjectsOfType<OnScreenPoints>().Find(p => p.onScreenType == OnScreenType.gold));
        // The two runs straddle the limit: at 0.6 s the caption must still be there, at 0.8 s it
        // must be gone.
        f.Host.Run(0.6f);
        Assert.True(caption.activeInHierarchy);
        f.Host.Run(0.2f);
        Assert.False(caption.activeInHierarchy, "the caption is gone after 0.7 s");
    }

    [Fact]
    public void A_bonus_caption_goes_as_soon_as_the_clock_reaches_the_last_stretch()
    {
        using var f = Quiet();
        var watch = f.Place(ItemType.goldFood, 2, 0.3f);
        // Late enough for the watch to leave the clock just short of the last stretch, yet early
        // enough for the item to reach the mouth before 14.9. The next asserts check both
        // conditions.
        f.Timer.timePassed = 14.4f;
        var ate = f.Eat(watch);
        Assert.False(f.Controller.isGameOver);
        Assert.InRange(ate.ClockAfter, 10.5f, FONTimer.LastStretch);
        var caption = f.Controller.bonusTimeOnScreenHandle!;
        // Fetched while the caption is still up, since the controller lets go of its handle when
        // the caption is removed and its age is needed afterwards.
        var shown = caption.GetComponent<OnScreenPoints>()!;
        Assert.True(f.Host.RunUntil(() => f.Timer.timePassed >= FONTimer.LastStretch, 1f));
        f.Host.Step();
        Assert.False(caption.activeInHierarchy, "the caption went with the last stretch");
        // Tells the early removal apart from an ordinary timeout, which would also leave the
        // caption inactive.
        Assert.True(shown.timePassed < OnScreenPoints.BonusTimeShown, "removed before its 0.7 s were up");
        Assert.Null(f.Controller.bonusTimeOnScreenHandle);
    }

    [Fact]
    public void Eaten_points_fly_from_the_mouth_to_the_score()
    {
        using var f = Quiet();
        var food = f.Place(ItemType.food, 2);
        f.Eat(food);
        var callout = GameObject.FindObjectsOfType<OnScreenPoints>().Find(p => p.onScreenType == OnScreenType.positive);
        Assert.NotNull(callout);
        // Nothing has been scored before this bite, so the points on the callout equal the whole
        // score.
        Assert.Equal(CurrencyFormat.Format(f.Controller.score), callout!.pointsText!.text);
        var score = GameObject.Find(OnScreenPoints.PointsPath)!.transform.position;
        // Only X and Y are compared, so a difference in depth between the callout and the score
        // text cannot distort the distance.
        float before = System.Numerics.Vector2.Distance(new(callout.transform.position.X, callout.transform.position.Y), new(score.X, score.Y));
        f.Host.Run(0.3f);
        float after = System.Numerics.Vector2.Distance(new(callout.transform.position.X, callout.transform.position.Y), new(score.X, score.Y));
        Assert.True(after < before);
        Assert.True(f.Host.RunUntil(() => !callout.gameObject.activeInHierarchy, 4f), "the points never reached the score");
        // Read only once the callout has gone, when the score display must have caught up with the
        // controller's score.
        Assert.Equal(CurrencyFormat.Format(f.Controller.score), f.UIManager.pointsText!.text);
    }

    [Fact]
    public void A_non_food_turns_the_face_red_then_fades_it_and_the_ear_smoke_goes_with_the_anger()
    {
        using var f = Quiet();
        var sock = f.Place(ItemType.notFood, 5);
        var face = f.Character.FaceMaterial!;
        // The face starts fully transparent, so the opaque red seen later can only come from the
        // sock.
        Assert.Equal(0f, face.color.A);
        f.Eat(sock);
        f.Host.Run(0.25f);
        Assert.Equal(1f, face.color.A, 3);
        Assert.Equal(2, GameObject.FindObjectsOfType<FONSmokeController>().FindAll(s => s.smokeType == SmokeType.smokeEar).Count);
        // This is 0.9 s after the bite in all: the red was full at 0.25 s and must have faded out
        // by now, while the angry clip may still be playing.
        f.Host.Run(0.65f);
        Assert.Equal(0f, face.color.A, 3);
        Assert.True(f.Host.RunUntil(() => f.Character.characterAnim!.currentClipName != FONCharacterController.Angry, 3f));
        // The smoke follows the clip, so it gets two frames to notice that the anger is over.
        f.Host.Step(2);
        Assert.Empty(GameObject.FindObjectsOfType<FONSmokeController>().FindAll(s => s.smokeType == SmokeType.smokeEar));
    }

    [Fact]
    public void Food_sent_to_the_mouth_during_the_red_face_stops_the_reddening_and_fades_it_from_where_it_was()
    {
        using var f = Quiet();
        var sock = f.Place(ItemType.notFood, 4);
        var food = f.Place(ItemType.food, 1);
        var face = f.Character.FaceMaterial!;
        f.Eat(sock);
        // Four frames stop the reddening part of the way. The range check below guards this,
        // because at alpha 0 or 1 the test would no longer show an interrupted change.
        f.Host.Step(4);
        float partway = face.color.A;
        Assert.InRange(partway, 0.05f, 0.99f);
        // Feed sends the food off without waiting for it to be eaten, unlike Eat, so the face is
        // read one frame after the swipe.
        f.Feed(food);
        f.Host.Step();
        // A single frame may not have lowered the alpha yet, so equality passes, with a small
        // allowance for rounding. What must not happen is a further rise.
        Assert.True(face.color.A <= partway + 1e-4f);
        f.Host.Run(0.3f);
        Assert.Equal(0f, face.color.A, 3);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_red_tint_suits_the_skin_tone(int tone)
    {
        // The profile is changed through the fixture's constructor, and play is never started: the
        // tint must already be in place once the scene is set up.
        using var f = new FonFixture(profile: p => p.SetSkinToneID(tone));
        var c = f.Character;
        var expected = tone switch { 0 => c.redColorForWhiteSkin, 1 => c.redColorForMixedSkin, _ => c.redColorForDarkSkin };
        // Alpha 0 keeps the tint invisible while its red, green and blue already match the skin
        // tone, so a later reaction only has to raise the alpha.
        Assert.Equal(expected.WithAlpha(0f), c.FaceMaterial!.color);
        Assert.Equal(tone, c.characterCostumeController!.currentSkinTone);
    }

    [Fact]
    public void Eating_bursts_crumbs_from_the_mouth_which_fall_fade_and_come_back_for_the_next_bite()
    {
        using var f = Quiet();
        var a = f.Place(ItemType.food, 2);
        f.Eat(a);
        f.Host.Step();
        var flying = GameObject.FindObjectsOfType<FONCrumbs>();
        Assert.True(flying.Count >= 2, $"{flying.Count} crumbs");
        foreach (var c in flying)
        {
            // After one frame the crumbs have barely moved, so these narrow ranges around the
            // mouth check where they were released.
            Assert.InRange(MathF.Abs(c.transform.position.X), 0f, 0.4f);
            Assert.InRange(c.transform.position.Y, 0.6f, 1.2f);
        }
        float y = flying[0].transform.position.Y;
        f.Host.Run(0.5f);
        Assert.True(flying[0].transform.position.Y < y, "crumbs fall");
        // Every crumb but the templates is a copy: those made ahead of play and any made since.
        var templates = f.Controller.crumbsGenerator!.crumbs;
        // Inactive crumbs are counted too, because those waiting for reuse are switched off. The
        // templates are left out, since they are never handed back as idle copies.
        int Copies() => GameObject.FindObjectsOfType<FONCrumbs>(includeInactive: true).FindAll(c => !templates.Contains(c.gameObject)).Count;
        int made = Copies();
        f.Host.Run(0.8f);
        Assert.Empty(GameObject.FindObjectsOfType<FONCrumbs>());
        // By 1.3 s after the first check every copy must be idle again. A crumb that vanished
        // without being returned would make idleCount smaller than the number made.
        Assert.Equal(made, f.Controller.crumbsGenerator!.idleCount);

        var b = f.Place(ItemType.food, 5);
        f.Eat(b);
        f.Host.Step();
        Assert.True(GameObject.FindObjectsOfType<FONCrumbs>().Count >= 2);
        // An unchanged total shows that the second bite reused idle crumbs instead of making more.
        Assert.Equal(made, Copies());
    }

    [Fact]
    public void The_character_wears_the_players_rig_and_turns_to_the_side_it_eats_from()
    {
        using var f = Quiet();
        Assert.Single(GameObject.FindObjectsOfType<TavroParty.Costumes.CostumeController>());
        var left = f.Place(ItemType.food, 1);
        f.Feed(left);
        f.Host.Step();
        // The clip names run opposite to the screen sides: point 1, on the left, plays
        // EatingRight, and point 4, on the right, plays EatingLeft. Swapping them to match the
        // screen would turn the character away from the food.
        Assert.Equal(FONCharacterController.EatingRight, f.Character.characterAnim!.currentClipName);
        f.UntilGone(left);
        // Lets the first eating clip run out, so the clip read after the second bite belongs to
        // that bite.
        f.Host.Run(1.2f);
        var right = f.Place(ItemType.food, 4);
        f.Feed(right);
        f.Host.Step();
        Assert.Equal(FONCharacterController.EatingLeft, f.Character.characterAnim!.currentClipName);
    }

    [Fact]
    public void The_female_rig_is_kept_for_a_female_player()
    {
        using var f = new FonFixture(profile: p => p.SetGenderID(1));
        var rigs = GameObject.FindObjectsOfType<TavroParty.Costumes.CostumeController>(includeInactive: true);
        // Hidden rigs are included in the search, so a single hit means the other gender's rig is
        // not there at all, not merely switched off.
        Assert.Single(rigs);
        Assert.Equal(1, rigs[0].GetGender());
    }

    [Fact]
    public void Pausing_stops_the_clock_the_spawns_and_the_ages_and_pausing_twice_plays_on_at_full_speed()
    {
        using var f = Quiet();
        var watch = f.Place(ItemType.goldFood, 2, 0.5f);
        f.Host.Tap(f.UIManager.pauseButton!);
        Assert.True(f.Controller.isPaused);
        float age = watch.timePassed, clock = f.Timer.timePassed;
        Assert.True(f.Screens.pauseScreen.activeInHierarchy);
        Assert.True(f.UIManager.unpauseButton!.activeSelf);
        // Three seconds is longer than a gold watch stays untouched, so a watch that is still not
        // moving shows its age is frozen too.
        f.Host.Run(3f);
        Assert.Equal(clock, f.Timer.timePassed, 2);
        Assert.Equal(age, watch.timePassed, 2);
        Assert.False(watch.isMoving);
        f.Host.Tap(f.Screens.resumeButton.gameObject);
        Assert.False(f.Controller.isPaused);
        // The time scale must come back to exactly 1, or play would go on slowed or stopped after
        // the pause.
        Assert.Equal(1f, Time.timeScale);
        Assert.False(f.Screens.pauseScreen.activeInHierarchy);
        f.Host.Run(0.5f);
        Assert.True(f.Timer.timePassed > clock);
    }

    [Fact]
    public void The_pause_button_does_nothing_behind_the_instructions_or_after_the_end()
    {
        using var f = new FonFixture();
        f.Host.Run(0.5f);
        // Called directly, not by a tap, so the refusal has to come from PauseGame itself and not
        // from a button that happens to be hidden.
        f.UIManager.PauseGame();
        Assert.False(f.Screens.pauseScreen.activeInHierarchy, "no pause behind the instructions");
        Assert.True(f.Screens.preGameScreen.gameObject.activeInHierarchy);
        f.StartPlay();
        f.Timer.timePassed = 14.85f;
        Assert.True(f.Host.RunUntil(() => f.Screens.bonusOffer.gameObject.activeInHierarchy, 3f));
        f.UIManager.PauseGame();
        Assert.True(f.Screens.bonusOffer.gameObject.activeInHierarchy, "the offer stays up");
        Assert.False(f.Screens.pauseScreen.activeInHierarchy);
    }

    private static void Escape(FonFixture f)
    {
        f.Host.PressKey(Key.Escape);
        f.Host.Step();
    }

    /// <summary>Where READY / GO!!! stands when Escape is pressed: seconds after it was shown, and whether it follows a continue.</summary>
    public static TheoryData<string, float, bool> ReadyGoMoments => new()
    {
        { "READY", 0.5f, false },
        { "GO!!!", 1.25f, false },
        { "READY", 0.5f, true },
    };

    [Theory]
    [MemberData(nameof(ReadyGoMoments))]
    public void Escape_behind_ready_go_pauses_and_escape_again_carries_the_sequence_on_from_where_it_stood(string word, float after, bool continued)
    {
        // Both branches end with READY just shown. A first start leaves the instructions by the
        // play button, while a continue plays to the end of the clock and takes the offer.
        using var f = new FonFixture(showInstructions: !continued);
        if (continued)
        {
            f.StartPlay();
            f.Spawner.enabled = false;
            f.Timer.timePassed = 14.85f;
            Assert.True(f.Host.RunUntil(() => f.Screens.bonusOffer.gameObject.activeInHierarchy, 3f));
            f.Flow.ContinueGameplay();
        }
        else
        {
            f.Host.Run(0.4f);
            f.Host.Tap(f.Screens.preGamePlayButton!.gameObject);
        }
        bool Playing() => !f.Controller.isPaused && !f.Controller.isGameOver;
        var ready = f.UIManager.readyText!;
        var jingle = AudioManager.instance!.Find(Constants.Audios.FNF_ReadyGo)!.source!;
        Assert.True(ready.isShowing);
        f.Host.Run(after);
        var shown = ready.GetComponentInChildren<Label>()!;
        Assert.Equal(word, shown.text);
        // Taken just before Escape. The exact comparisons after three paused seconds fail if the
        // count, the scale or the round clock advances by even one frame.
        float clock = f.Timer.timePassed, count = ready.readyTime;
        var scale = ready.transform.localScale;

        Escape(f);
        Assert.True(f.Screens.pauseScreen.activeInHierarchy);
        Assert.False(jingle.isPlaying, "the jingle stops under the pause menu");
        f.Host.Run(3f);
        Assert.True(ready.isShowing, "the sequence stands under the pause menu");
        Assert.Equal(word, shown.text);
        Assert.Equal(count, ready.readyTime);
        Assert.Equal(scale, ready.transform.localScale);
        Assert.False(Playing(), "play has not begun");
        Assert.Equal(clock, f.Timer.timePassed);

        Escape(f);
        Assert.False(f.Screens.pauseScreen.activeInHierarchy);
        Assert.False(Playing(), "resuming goes back to the sequence, not straight to play");
        if (word == "READY") Assert.True(jingle.isPlaying, "the jingle carries on");
        // Counts changes into GO, not frames showing it. Paused on READY, the text still has to
        // change once, giving 1. Paused on GO, last already holds GO and the count stays 0, so a
        // sequence restarted from READY would give 1 and fail.
        int goes = 0;
        string last = shown.text;
        Assert.True(f.Host.RunUntil(() =>
        {
            if (shown.text == ReadyGo.GoText && last != ReadyGo.GoText) goes++;
            last = shown.text;
            return Playing();
        }, 3f), "play did not start after the sequence");
        Assert.Equal(word == "READY" ? 1 : 0, goes);
        Assert.False(ready.isShowing);
        // Play may already have run for a frame or two when RunUntil notices it, hence the
        // allowance of two steps. Time spent in the pause must not appear here.
        Assert.InRange(f.Timer.timePassed, clock, clock + 2 * f.Host.StepSeconds);
        f.Host.Run(0.5f);
        Assert.True(f.Timer.timePassed > clock, "the clock runs once play has started");
    }

    [Fact]
    public void Losing_the_window_focus_behind_ready_go_pauses_it_too()
    {
        using var f = new FonFixture(showInstructions: false);
        f.Host.Run(0.3f);
        Assert.True(f.UIManager.readyText!.isShowing);
        // The asserts follow without a step, so the pause and the hold on the sequence must happen
        // inside the focus change itself.
        f.Host.World.SetFocus(false);
        Assert.True(f.Screens.pauseScreen.activeInHierarchy);
        Assert.True(f.UIManager.readyText.isHeld);
        f.Host.World.SetFocus(true);
        f.Host.Run(2f);
        Assert.True(f.UIManager.readyText.isShowing, "coming back keeps the pause until the player resumes");
        f.Host.Tap(f.Screens.resumeButton.gameObject);
        Assert.True(f.Host.RunUntil(() => !f.Controller.isPaused, 3f));
    }

    [Fact]
    public void Losing_the_window_focus_pauses_play()
    {
        using var f = Quiet();
        f.Host.World.SetFocus(false);
        Assert.True(f.Controller.isPaused);
        Assert.True(f.Screens.pauseScreen.activeInHierarchy);
        f.Host.World.SetFocus(true);
        Assert.True(f.Controller.isPaused, "coming back keeps the pause until the player resumes");
    }

    [Fact]
    public void Without_instructions_play_starts_with_ready_go_and_the_character_shows()
    {
        using var f = new FonFixture(showInstructions: false);
        Assert.False(f.Screens.preGameScreen.gameObject.activeInHierarchy);
        Assert.True(f.UIManager.character!.activeSelf);
        // The controller counts as paused while READY / GO is up, and the sequence clears the flag
        // when it hands over to play.
        Assert.True(f.Controller.isPaused);
        Assert.True(f.Host.RunUntil(() => !f.Controller.isPaused, 3f));
        Assert.False(f.UIManager.readyText!.isShowing);
    }

    [Fact]
    public void Behind_the_instructions_nothing_moves_and_the_character_is_hidden()
    {
        using var f = new FonFixture();
        f.Host.Run(3f);
        Assert.True(f.Controller.isPaused);
        Assert.False(f.UIManager.character!.activeSelf);
        Assert.False(f.UIManager.inGameUI!.activeSelf);
        Assert.Equal(0f, f.Timer.timePassed);
        Assert.Empty(GameObject.FindGameObjectsWithTag(FONFoodItem.Tag));
        Assert.True(f.Common.isStartedFromMainMenu);
        // The flag survives the whole wait behind the instructions and is cleared by the start of
        // play.
        f.StartPlay();
        Assert.False(f.Common.isStartedFromMainMenu);
    }

    [Fact]
    public void Five_steps_of_the_food_bonus_reach_half_a_second_and_stop_there()
    {
        using var f = Quiet();
        // Nine calls go four beyond the five steps needed, so landing on the minimum shows that
        // the bonus stops there and does not keep falling.
        for (int i = 0; i < 9; i++) f.Timer.ChangeFoodBenefitTime();
        Assert.Equal(FONTimer.MinimumFoodBenefit, f.Timer.foodBenifitTime);
    }

    [Fact]
    public void Every_fiftieth_item_eaten_shrinks_the_food_bonus()
    {
        using var f = Quiet();
        // One short of the step, so a single bite stands in for fifty. That bite must shrink the
        // bonus to 0.9 and reset the count to 0 for the next round of fifty.
        f.Controller.foodItemEatenCount = FONGameController.DifficultyStepCount - 1;
        var food = f.Place(ItemType.food, 2);
        f.Eat(food);
        Assert.Equal(0.9f, f.Timer.foodBenifitTime, 4);
        Assert.Equal(0, f.Controller.foodItemEatenCount);
    }

    [Fact]
    public void The_screen_flow_offers_no_continue_once_both_are_used()
    {
        using var f = Quiet();
        // Stored before the clock runs out, because the flow chooses between the offer and the
        // score screen when play ends.
        f.Game.Store.SetInt(Constants.BonusScreenFlow, 3);
        f.Timer.timePassed = 14.85f;
        Assert.True(f.Host.RunUntil(() => f.Screens.scoreReveal.gameObject.activeInHierarchy, 3f));
        Assert.False(f.Screens.bonusOffer.gameObject.activeInHierarchy);
        Assert.True(f.Common.isRoundBooked);
    }
}
