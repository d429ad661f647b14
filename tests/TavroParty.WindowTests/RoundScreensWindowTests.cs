/*
 * Drives a test round through its screens inside the test process and checks the screenshots taken
 * on the way. The test first builds a list of steps with Then, TapStep and TapAnywhere; nothing in
 * them runs until the host does. A FrameEnded handler then works through the list in order,
 * waiting for a step's condition and delay, requesting its screenshot and running its action.
 * Screenshots are opened only after the host has stopped, when failures gathered during the run
 * are asserted first.
 */
using System.Numerics;
using TavroParty.Core;
using TavroParty.Engine;
using TavroParty.Engine.Device;
using TavroParty.Engine.Hosting;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Raylib;
using TavroParty.Engine.Storage;
using TavroParty.Engine.UI;
using TavroParty.Framework;
using TavroParty.Services;
using TavroParty.Tests.Support;

namespace TavroParty.WindowTests;

/// <summary>
/// Every screen of a round's chain in a real window: two rounds of the test round played by taps on the
/// real buttons, a screenshot of each screen kept under artifacts/screenshots, and each checked for the
/// colours that must be on it.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public class RoundScreensWindowTests
{
    /// <summary>
    /// One entry of the queue: wait until the condition holds, let the delay pass, request the shot
    /// if one is named, then act. The shot is requested before the action, so an action that
    /// changes the screen belongs to the step after the one it should show.
    /// </summary>
    private sealed class Step
    {
        public required string what;
        public Func<bool> until = static () => true;
        public float delay;
        public string? shot;
        public Action? act;
        /// <summary>
        /// World realTime at which the condition was first seen true; NaN means not yet. Once set,
        /// the condition is not asked again, so a state that passes during the delay does not hold
        /// the step back.
        /// </summary>
        public double readyAt = double.NaN;
    }

    private readonly List<Step> steps = new();
    private readonly List<(string name, string path)> shots = new();
    /// <summary>
    /// Gathered over the whole run and asserted at the end, so one bad bubble does not hide those
    /// on later screens.
    /// </summary>
    private readonly List<string> bubbleProblems = new();
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tavro-round-shots-" + Guid.NewGuid().ToString("N"));
    private TestRoundGame game = null!;
    /// <summary>
    /// Assigned only after the steps are queued. The queued lambdas read the field when they run,
    /// so they may name it, but code that runs while queuing must not use it.
    /// </summary>
    private DesktopHost host = null!;

    private void Then(string what, Func<bool>? until = null, float delay = 0f, string? shot = null, Action? act = null) =>
        steps.Add(new Step { what = what, until = until ?? (static () => true), delay = delay, shot = shot, act = act });

    /// <summary>Presses and, a frame later, releases the pointer over a button, as a player's tap.</summary>
    private void TapStep(string what, Func<Button> button, float delay = 0.5f, string? shot = null)
    {
        // Shared by the two steps below: the press works out the position, and the release reuses
        // it, so it lands on the same point even if the button has moved or gone by then.
        Vector2 at = default;
        Then(what, () => button().gameObject.activeInHierarchy, delay, shot, () =>
        {
            Span<Vector2> c = stackalloc Vector2[4];
            button().rectTransform.GetCanvasCorners(c);
            // Corners 0 and 2 are opposite, so their midpoint is the button's centre.
            at = (c[0] + c[2]) / 2f;
            host.World.Input.SetPointer(0, host.World.Screen.CanvasToScreen(at), true);
        });
        // No condition and no delay, and the handler finishes at most one step per frame, so this
        // runs on the frame after the press.
        Then(what + " (release)", act: () => host.World.Input.SetPointer(0, host.World.Screen.CanvasToScreen(at), false));
    }

    private void TapAnywhere(string what)
    {
        // A fixed canvas point, halfway across the 1080-unit width, for screens where no
        // particular button is meant.
        var at = new Vector2(540f, 700f);
        Then(what, act: () => host.World.Input.SetPointer(0, host.World.Screen.CanvasToScreen(at), true));
        Then(what + " (release)", act: () => host.World.Input.SetPointer(0, host.World.Screen.CanvasToScreen(at), false));
    }

    private RoundScreenSet S => game.Screens;

    /// <summary>
    /// Builds the rectangle from two opposite corners, which describes the element fully only while
    /// its sides run along the canvas axes.
    /// </summary>
    private static RectF CanvasRect(RectTransform rect)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        rect.GetCanvasCorners(c);
        return new RectF(c[0].X, c[0].Y, c[2].X - c[0].X, c[2].Y - c[0].Y);
    }
    private GameUIState State => game.UI.currentUIState;

    [Fact]
    public void Each_screen_of_the_round_chain_is_drawn_readably()
    {
        GameProcess.SkipWithoutDisplay();
        FreshRun.Forget();
        UserController.store = new MemoryPreferenceStore();
        GameManager.device = new DeviceServices(_ => false);
        // The five-second break is matched by the delays of the three break steps below: 0.6 + 2.4
        // + 2.15 = 5.15 seconds, so the third shot falls just after the break's length.
        game = new TestRoundGame { adsSettings = GameSettings.Parse("{\"ads.breakSeconds\": 5}", "window test") };
        Directory.CreateDirectory(folder);

        // A rank-2 player; this round takes them to rank 3, which unlocks Floor Is Lava.
        Then("profile", act: () =>
        {
            var p = GameManager.instance!.profileManager;
            p.SetPlayerXP(400);
            host.World.Scenes.LoadScene(TestRoundGame.RoundScene);
        });
        // The null check must come first, because State reads through game.UI. The action takes no
        // part in the play; it throws to fail the run if the back button cannot be used.
        Then("instructions", () => game.UI != null && State == GameUIState.pregame, 1.0f, "01-instructions",
            () => { if (!S.preGameBackButton.IsInteractable()) throw new InvalidOperationException("the instructions have no way back"); });
        TapAnywhere("start");
        Then("ready", () => State == GameUIState.pregameCountdown, 0.25f, "02-ready");
        Then("go", () => State == GameUIState.inGame, 0.05f, "03-go", () => game.Round.AddPoints(23456));
        Then("playing", delay: 1.2f, shot: "04-in-round");
        // Sets the round's clock forward rather than playing the time out; the later steps that
        // set 14.5 and 14.6 do the same to bring the round to its end.
        Then("nearly over", delay: 0.1f, act: () => game.Round.gameTimeElapsed = 12.3f);
        Then("last seconds", delay: 0.5f, shot: "05-last-seconds");
        // The back key pauses and resumes, as the pause and resume buttons do.
        Then("pause by the back key", delay: 0.1f, act: () => host.World.Input.TapKey(Engine.Input.Key.Escape));
        Then("paused", () => State == GameUIState.paused, 0.5f, "06-pause");
        Then("resume by the back key", delay: 0.1f, act: () => host.World.Input.TapKey(Engine.Input.Key.Escape));
        Then("resumed", () => State == GameUIState.inGame);
        Then("offer 1", () => State == GameUIState.showBonusScreen, 0.8f, "07-offer-video");
        TapStep("watch video", () => S.watchVideoButton, 0.1f);
        Then("break", () => AdsManager.instance!.isVideoShowing, 0.6f, "08-sponsor-break");
        Then("break countdown", delay: 2.4f, shot: "09-sponsor-break-countdown");
        Then("break done", delay: 2.15f, shot: "10-sponsor-break-reward");
        Then("continued", () => State == GameUIState.inGame, 0.7f, "11-play-after-continue");
        Then("run out again", delay: 0.1f, act: () => game.Round.gameTimeElapsed = 14.5f);
        Then("offer 2", () => State == GameUIState.showBonusScreen, 0.8f, "12-offer-diamond");
        // Opens the pop-up directly, without asking for a video, so that its look and its OK
        // button can be tested.
        Then("no video pop-up", delay: 0.1f, act: () => S.noAdsAvailablePopup.gameObject.SetActive(true));
        Then("no video", delay: 0.5f, shot: "13-no-video");
        TapStep("no video ok", () => S.noAdsOkButton, 0.05f);
        TapStep("use diamond", () => S.useDiamondButton, 0.3f);
        Then("not enough", () => S.notEnoughDiamondsPopup.activeInHierarchy, 0.5f, "14-not-enough-diamonds");
        TapStep("not enough ok", () => S.notEnoughDiamondsOkButton, 0.05f);
        Then("reveal counting", () => State == GameUIState.showScoreReveal, 1.2f, "15-reveal-counting");
        Then("reveal verdict", () => S.scoreReveal.verdict != ScoreVerdict.None, 0.6f, "16-reveal-verdict", () =>
        {
            // NEXT sits in the middle; the "+XP" number keeps off every line's grade badge.
            var next = CanvasRect(S.scoreRevealNextButton.rectTransform);
            // The canvas is 1080 units wide, so its middle is 540; one unit of rounding is
            // allowed.
            if (Math.Abs(next.X + next.Width / 2f - 540f) > 1f) throw new InvalidOperationException($"NEXT is off centre: {next}");
            var xp = S.scoreReveal.xpAddition!;
            var drawn = xp.textRect;
            var box = CanvasRect(xp.rectTransform);
            // Turns the drawn text's rectangle, measured from the element's centre in its own
            // units, into canvas units. With a box at X 400 and 200 wide over a local width of
            // 100, the scale is 2, and a drawn X of -30 gives 400 + 100 - 60 = 440.
            var words = new RectF(box.X + box.Width / 2f + drawn.X * box.Width / xp.rectTransform.rect.Width, box.Y + box.Height / 2f + drawn.Y * box.Height / xp.rectTransform.rect.Height,
                drawn.Width * box.Width / xp.rectTransform.rect.Width, drawn.Height * box.Height / xp.rectTransform.rect.Height);
            foreach (var line in S.scoreReveal.playersList)
            {
                var badge = CanvasRect((RectTransform)line!.transform.Find("Badge")!);
                // Both axes must overlap for a clash; rectangles that only touch at an edge pass.
                if (words.X < badge.X + badge.Width && badge.X < words.X + words.Width && words.Y < badge.Y + badge.Height && badge.Y < words.Y + words.Height)
                    throw new InvalidOperationException($"the XP number {words} covers {line.name}'s badge {badge}");
            }
        });
        TapStep("next", () => S.scoreRevealNextButton, 1.6f);
        Then("level up", () => S.levelUpPopup.currentStep == LevelUpStep.Rank, 0.3f, "17-levelup-rank");
        Then("level up new rank", delay: 1.0f, shot: "18-levelup-rank-new");
        TapStep("awesome", () => S.levelUpAwesomeButton, 0.1f);
        Then("bucks step", () => S.levelUpPopup.currentStep == LevelUpStep.Bucks, 0.5f, "19-levelup-bucks");
        TapStep("collect bucks", () => S.levelUpCollectCashButton, 0.05f);
        Then("coins flying", () => S.levelUpPopup.currentStep == LevelUpStep.BucksFlying, 0.45f, "20-levelup-coins-flying");
        Then("diamonds step", () => S.levelUpPopup.currentStep == LevelUpStep.Diamonds, 0.5f, "21-levelup-diamonds");
        TapStep("collect diamonds", () => S.levelUpCollectDiamondsButton, 0.05f);
        Then("cash", () => S.earnResourcesScreen.gameObject.activeInHierarchy, 0.6f, "22-cash");
        TapStep("collect", () => S.collectButton, 0.05f);
        Then("cash flight", () => S.earnResourcesScreen.isPaid, 0.5f, "23-cash-flight");
        Then("new minigame", () => S.newGameUnlockedPopup.activeInHierarchy, 0.8f, "24-new-minigame");
        TapStep("later", () => S.newGameLaterButton, 0.05f);
        Then("end screen", () => S.endScreen.activeInHierarchy, 0.6f, "25-end-screen");
        TapStep("play again", () => S.restartButton, 0.05f);
        Then("second round", () => State == GameUIState.inGame, 0.1f, act: () =>
        {
            // Enough points for the host to lose this time, which the "host beaten" step waits
            // for.
            game.Round.AddPoints(61234);
            game.Round.gameTimeElapsed = 14.6f;
        });
        TapStep("decline", () => S.noThanksButton, 0.5f);
        Then("host beaten", () => S.scoreReveal.verdict == ScoreVerdict.TavroBeaten, 0.7f, "26-reveal-tavro-beaten");
        TapStep("next 2", () => S.scoreRevealNextButton, 1.5f);
        TapStep("awesome 2", () => S.levelUpAwesomeButton, 0.4f);
        TapStep("collect bucks 2", () => S.levelUpCollectCashButton, 0.4f);
        TapStep("skip", () => S.levelUpCashSkipButton, 0.2f);
        TapStep("collect diamonds 2", () => S.levelUpCollectDiamondsButton, 0.3f);
        Then("cash host beaten", () => S.earnResourcesScreen.gameObject.activeInHierarchy, 0.7f, "27-cash-host-beaten");
        Then("done", delay: 0.2f, act: () => host.RequestClose());

        host = new DesktopHost(new HostOptions { FixedStep = 1f / 60f, VSync = false, TargetFps = 0, Seed = 11, WindowWidth = 540, WindowHeight = 960 },
            InputScript.Parse("0 step 0.0166667\n600 quit\n", "round screens"));
        int index = 0;
        string? failure = null;
        host.FrameEnded += h =>
        {
            // Frames go on after the last step or a failure until the host closes, and must do
            // nothing here.
            if (index >= steps.Count || failure != null) return;
            var step = steps[index];
            double now = h.World.Time.realTime;
            if (double.IsNaN(step.readyAt))
            {
                if (!step.until()) return;
                step.readyAt = now;
                // Called once, as the step becomes ready, so that the step's delay lies between
                // showing the bubble and checking it.
                if (step.shot != null) BubbleCheck.Show();
            }
            if (now < step.readyAt + step.delay) return;
            if (step.shot != null)
            {
                // Tavro speaks on every screen: his bubble must find a place that hides nothing.
                var problem = BubbleCheck.Check(step.shot);
                if (problem != null) bubbleProblems.Add(problem);
                var path = Path.Combine(folder, step.shot + ".png");
                h.RequestScreenshot(path);
                shots.Add((step.shot, path));
            }
            // An exception is kept as text and the host asked to close, so the failure is reported
            // with its step's name after the run.
            try { step.act?.Invoke(); }
            catch (Exception e) { failure = $"step '{step.what}' failed: {e}"; h.RequestClose(); }
            index++;
        };
        // A step that never comes true would hang the run; the script's quit ends it.
        try
        {
            Assert.Equal(0, host.Run(game));
        }
        finally
        {
            // Runs even if the host throws or returns a non-zero code, so this run's state is
            // forgotten either way.
            FreshRun.Forget();
        }
        // Asserted before the step count, since the index still moves on after a failed action and
        // a failure in the last step would leave the count complete.
        Assert.True(failure == null, failure);
        // The message is built even when the assertion passes, so the index needs its guard: with
        // all steps done, steps[index] would be out of range.
        Assert.True(index == steps.Count, $"the chain stopped at step '{(index < steps.Count ? steps[index].what : "?")}' in state {State}");
        Assert.True(bubbleProblems.Count == 0, string.Join("\n", bubbleProblems));

        // The in-round shots show the stage and the HUD, the rank step a badge on confetti; every other screen is a cream card.
        var inRound = new HashSet<string> { "02-ready", "03-go", "04-in-round", "05-last-seconds", "11-play-after-continue", "17-levelup-rank", "18-levelup-rank-new" };
        foreach (var (name, path) in shots)
        {
            Assert.True(File.Exists(path), $"screenshot {name} was not written");
            // Kept before the picture is judged, so a screenshot that fails is still there to look
            // at.
            GameProcess.KeepArtefact(path, "round-" + name + ".png");
            var shot = new Screenshot(path);
            Assert.Equal(540, shot.Width);
            int all = shot.Width * shot.Height;
            int bright = shot.Count(0, 0, shot.Width, shot.Height, p => Math.Max(p.R, Math.Max(p.G, p.B)) > 200);
            // Guards against a blank or nearly black picture: at 540 × 960 there are 518,400
            // pixels, so more than 10,368 need a channel above 200.
            Assert.True(bright > all / 50, $"{name} has almost nothing bright on it ({bright} pixels)");
            // Sponsor break screens are left out of the card check as well, by their names, but
            // have passed the brightness check.
            if (name.Contains("sponsor") || inRound.Contains(name)) continue;
            // With a tolerance of 30 a pixel counts as cream from red 225, green 213 and blue 194
            // upwards, with blue at most 254. More than a twentieth of the picture must match,
            // 25,920 pixels at 540 × 960.
            int cream = shot.Count(0, 0, shot.Width, shot.Height, p => Screenshot.Near(p, Color.FromHex("#FFF3E0"), 30));
            Assert.True(cream > all / 20, $"{name} shows no card ({cream} cream pixels)");
        }
    }
}
