/*
 * Presses Escape at each stage of a simulated round and checks where the player ends up. Every
 * test builds its own RoundFixture, brings it to the screen in question, and sends the key through
 * the shared helper. The checks read the UI state, the active scene and the profile, so they cover
 * side effects such as a booked session or a granted continue as well as the screen change.
 */
using TavroParty.Core;
using TavroParty.Engine.Input;
using TavroParty.Framework;
using TavroParty.Services;
using TavroParty.Tests.Support;

namespace TavroParty.Tests.Framework;

/// <summary>The back key (Escape) in and around a round does what each screen's own way out does.</summary>
public class BackKeyInRoundTests
{
    /// <summary>
    /// The key press is only queued on the host; the following Step runs the frame in which the
    /// game reacts to it, so callers can check the result immediately.
    /// </summary>
    private static void Escape(RoundFixture f)
    {
        f.Host.PressKey(Key.Escape);
        f.Host.Step();
    }

    [Fact]
    public void On_the_instructions_escape_and_the_back_button_leave_for_the_main_menu_without_a_round()
    {
        // Each way out gets a fresh fixture, because the first one has already left the round's
        // scene. The session count must stay 0, since play never started.
        foreach (bool useKey in new[] { true, false })
        {
            using var f = new RoundFixture();
            f.Host.Run(0.5f);
            Assert.True(f.Screens.preGameBackButton.gameObject.activeInHierarchy);
            if (useKey) Escape(f);
            else f.Host.Tap(f.Screens.preGameBackButton.gameObject);
            Assert.True(f.Host.RunUntil(() => f.Host.World.Scenes.ActiveSceneName == SceneIndexes.MainMenuSceneName, 2f), $"still in {f.Host.World.Scenes.ActiveSceneName}");
            Assert.Equal(0, f.Profile.GetMinigameSessionsCount(MiniGame.RiskyRiver));
        }
    }

    [Fact]
    public void Escape_pauses_behind_ready_and_in_play_and_resumes_from_the_pause_menu()
    {
        using var f = new RoundFixture();
        f.Host.Run(0.3f);
        f.TapAnywhere();
        f.Host.Step();
        Assert.Equal(GameUIState.pregameCountdown, f.UI.currentUIState);
        Escape(f);
        Assert.Equal(GameUIState.paused, f.UI.currentUIState);
        Assert.True(f.Screens.pauseScreen.activeInHierarchy);
        // Resuming goes back to the countdown it interrupted, which then starts play.
        Escape(f);
        Assert.Equal(GameUIState.pregameCountdown, f.UI.currentUIState);
        Assert.False(f.Screens.pauseScreen.activeInHierarchy);
        Assert.True(f.Host.RunUntil(() => f.UI.currentUIState == GameUIState.inGame, 3f));

        f.Host.Run(1f);
        Escape(f);
        Assert.Equal(GameUIState.paused, f.UI.currentUIState);
        // Taken after the pause has begun and compared exactly one simulated second later, so any
        // leak of time into a paused round shows.
        float clock = f.Round.gameTimeElapsed;
        f.Host.Run(1f);
        Assert.Equal(clock, f.Round.gameTimeElapsed);
        Escape(f);
        Assert.Equal(GameUIState.inGame, f.UI.currentUIState);
    }

    /// <summary>
    /// Two seconds is well short of the default break, so the key closes it unfinished. The offer
    /// is still open behind it and no continue is counted.
    /// </summary>
    [Fact]
    public void Escape_in_the_sponsor_break_closes_it_without_the_reward()
    {
        using var f = new RoundFixture();
        f.PlayRound(points: 500);
        f.Tap(f.Screens.watchVideoButton);
        var sponsor = (SponsorBreakNetwork)f.Ads.network!;
        Assert.NotNull(sponsor.currentBreak);
        f.Host.Run(2f);
        Escape(f);
        Assert.Null(sponsor.currentBreak);
        Assert.Equal(GameUIState.showBonusScreen, f.UI.currentUIState);
        Assert.Equal(0, f.Round.goAgainContinues);
    }

    [Fact]
    public void Escape_on_the_end_screen_goes_home()
    {
        using var f = new RoundFixture(profile: p => p.SetPlayerXP(400));
        f.PlayRound(points: 100);
        f.Tap(f.Screens.noThanksButton);
        // The end screen is reached only through the reveal and the cash screen, so both must be
        // completed first.
        f.FinishReveal();
        Assert.True(f.Host.RunUntil(() => f.Screens.collectButton.gameObject.activeInHierarchy, 10f));
        f.Tap(f.Screens.collectButton);
        Assert.True(f.Host.RunUntil(() => f.Screens.endScreen.activeInHierarchy, 15f), "no end screen");
        f.Host.Run(0.5f);
        Escape(f);
        Assert.True(f.Host.RunUntil(() => f.Host.World.Scenes.ActiveSceneName == SceneIndexes.MainMenuSceneName, 2f));
    }
}
