using System.Globalization;
using System.Text;
using TavroParty.Core;
using TavroParty.Engine;
using TavroParty.Engine.Hosting;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Raylib;
using TavroParty.Engine.UI;
using TavroParty.Menus;
using TavroParty.Online;
using TavroParty.Scenes;
using TavroParty.Tests.Support;

namespace TavroParty.WindowTests;

/// <summary>
/// The Ranks tab in a real window with the game's own server: a fresh player makes a character, scores,
/// walks through the tutorial, sees the weekly list with the podium and the all-time list, collects a weekly
/// reward, and, once the server is gone, reads the offline message. Each picture is checked and kept.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public class OnlineWindowTests
{
    private const float Step = 1f / 60f;

    private static GameObject Find(string path) => GameObject.Find(path, includeInactive: true) ?? throw new InvalidOperationException("nothing at " + path);

    private static void Press(string path) => (Find(path).GetComponent<Button>() ?? throw new InvalidOperationException(path + " is not a button")).Press();

    /// <summary>
    /// Looked up afresh at each use, because the menu controller is there only once the game is
    /// running; the checks that read it run from the frame handler.
    /// </summary>
    private static LeaderboardScreen Screen => (LeaderboardScreen)MenuController.instance!.FindMenu(MenuType.Leaderboard)!;

    /// <summary>The letters of the "Ranks" title overlap neither tab, nor does the week's countdown reach a tab.</summary>
    private static void AssertTitleClearOfTabs(string window)
    {
        var title = Find("Canvas/LeaderboardScreen/Title").GetComponent<Label>()!;
        // Measures the letters and not the label's rectangle, which may reach past them without
        // anything visible touching a tab.
        var letters = BubbleCheck.TextBounds(title.rectTransform, title);
        var countdown = Find("Canvas/LeaderboardScreen/Countdown").GetComponent<Label>()!;
        var under = BubbleCheck.TextBounds(countdown.rectTransform, countdown);
        foreach (var tab in new[] { "WeeklyTab", "AllTimeTab" })
        {
            var area = BubbleCheck.Bounds((RectTransform)Find("Canvas/LeaderboardScreen/Tabs/" + tab).transform);
            Assert.False(BubbleCheck.Overlap(letters, area), $"in {window} the title's letters {letters} run into the {tab} {area}");
            // An empty countdown shows nothing, so its bounds don't count.
            Assert.False(countdown.text.Length > 0 && BubbleCheck.Overlap(under, area), $"in {window} the countdown {under} runs into the {tab} {area}");
        }
        // Keeps the overlap checks honest: a title shrunk to a tiny size would clear the tabs too.
        Assert.True(title.fittedSize >= 80f, $"in {window} the title shrank to {title.fittedSize}");
    }

    /// <summary>Waits until no call to the server is running or waiting for its answer to be handled.</summary>
    private static void SettleOnline()
    {
        // Measured on the wall clock, because the game's clock stands still while this loop holds
        // up the frame.
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (CloudCalls.Running > 0 || CloudCalls.Queued > 0)
        {
            // The loop runs inside the frame handler, so no frame goes by to hand over answers;
            // without this call the queue would not empty here and the wait would end in the
            // timeout.
            CloudCalls.Pump();
            if (DateTime.UtcNow > until) throw new TimeoutException($"the server's calls did not settle within 20 s ({CloudCalls.Running} running)");
            Thread.Sleep(10);
        }
    }

    /// <summary>
    /// Waits, pumping the answers, until the player is signed in to both services and the record is reconciled,
    /// and then until the new record could have earned the tour's score: the server lets a score grow only as
    /// fast as it can be played (a round's 30 s earn far more than its tenth), and a new record starts with
    /// nothing to spend. A player's round takes long enough for both; this tour's clock can outrun a busy
    /// machine's sign-in.
    /// </summary>
    private static void SettleSignIn()
    {
        var auth = GameObject.FindObjectOfType<AuthController>()!;
        var board = GameObject.FindObjectOfType<LeaderboardController>()!;
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (!(auth.isSignedInSocial && auth.isSignedInCloud && board.lastSync != SyncOutcome.None))
        {
            CloudCalls.Pump();
            if (DateTime.UtcNow > until)
                throw new TimeoutException($"not signed in within 30 s (services {auth.isSignedInSocial}, cloud {auth.isSignedInCloud}, record {board.lastSync}, {CloudCalls.Running} calls running)");
            Thread.Sleep(10);
        }
        Thread.Sleep(TimeSpan.FromSeconds(TourScore / 1000.0 + 0.5));
        SettleOnline();
    }

    /// <summary>What the tour's finished round hands over: its tenth of the score.</summary>
    private const long TourScore = 2600;

    /// <summary>The game's own server is started with the run's settings; a busy machine may take seconds to bring it up.</summary>
    private static void WaitForOwnServer()
    {
        var backend = (ServerBackend)CloudManager.backend!;
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        while (!backend.ProbeAsync(CancellationToken.None).GetAwaiter().GetResult())
        {
            if (DateTime.UtcNow > until) throw new TimeoutException("the game's own server did not answer within 60 s");
            Thread.Sleep(50);
        }
    }

    [Fact]
    public void The_ranks_tab_shows_the_weekly_and_all_time_lists_the_tutorial_the_reward_and_the_offline_message()
    {
        GameProcess.SkipWithoutDisplay();
        FreshRun.Forget();
        var work = Path.Combine(Path.GetTempPath(), "tavro-online-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(work);
        var options = new HostOptions { FixedStep = Step, VSync = false, TargetFps = 0, Seed = 11, DataDir = work };
        GameStartup.Prepare(options);

        var actions = new List<(float time, Action action)>();
        var shots = new List<(string name, float time, Action check)>();
        void At(float t, Action a) => actions.Add((t, a));
        void Photo(float t, string name, Action check) => shots.Add((name, t, check));
        const string creation = "Canvas/CharacterSelectScreen/";
        const string board = "Canvas/LeaderboardScreen/";
        int bucksBefore = 0;

        At(4.1f, () => Press(creation + "ChoicePanel/ContainerBodyType/FemaleButton"));
        At(4.4f, () => Press(creation + "NextButton"));
        At(4.8f, () => Press(creation + "ChoicePanel/ContainerSkinTypeFemale/Skin2"));
        At(5.1f, () => Press(creation + "NextButton"));
        At(5.5f, () => Press(creation + "ChoicePanel/ContainerHairTypeFemale/Hair4"));
        At(5.8f, () => Press(creation + "FinishButton"));
        At(7.6f, () => Press("PopupCanvas/AdPersonalization/CardHolder/AgreeButton"));
        At(7.95f, SettleSignIn);
        // What a finished round hands over: its tenth of the score.
        At(8.0f, () => GameObject.FindObjectOfType<ILeaderboardSink>()!.UpdateUserScore(TourScore));
        // The score's writes go over the network in real time while the frames here step on a fixed clock: let
        // them land (answers handed over) before the list is asked for, as a player's few seconds would.
        At(10.9f, SettleOnline);
        At(11.0f, () => Press("Canvas/BottomBar/RanksTab"));
        Photo(12.6f, "online-01-tutorial.png", () => Assert.True(Find(board + "LeaderboardTutorial/Screen1").activeInHierarchy));
        At(12.7f, () => Press(board + "LeaderboardTutorial/Screen1/CardHolder/NextButton"));
        At(13.3f, () => Press(board + "LeaderboardTutorial/Screen2/CardHolder/NextButton"));
        At(13.9f, () => Press(board + "LeaderboardTutorial/Screen3/CardHolder/NextButton"));
        Photo(15.5f, "online-02-weekly.png", () =>
        {
            var view = Screen.weeklyLeaderboard!;
            Assert.False(Screen.loadingScreen!.activeSelf, "the weekly list is shown: " + Screen.loadingText!.text);
            Assert.True(view.player1st!.gameObject.activeSelf && view.player3rd!.gameObject.activeSelf, "the podium is full");
            Assert.NotEqual(LeaderboardItem.NoRankText, view.playerScoreItem!.rankText!.text);
            Assert.Equal("2,600", view.playerScoreItem.scoreText!.text);
            AssertTitleClearOfTabs("the default window");
        });
        // The same screen in a wide and in a short window: "Ranks" and the tabs still apart.
        Photo(15.75f, "online-02-weekly-wide.png", () => AssertTitleClearOfTabs("a wide window"));
        Photo(15.95f, "online-02-weekly-short.png", () => AssertTitleClearOfTabs("a short window"));
        At(16.1f, () => Press(board + "Tabs/AllTimeTab"));
        Photo(17.5f, "online-03-all-time.png", () =>
        {
            var view = Screen.allTimeLeaderboard!;
            Assert.False(Screen.loadingScreen!.activeSelf, "the all-time list is shown: " + Screen.loadingText!.text);
            Assert.Equal("1", view.playerScoreItem!.rankText!.text);
            Assert.True(view.Rows[0].ribbonFirst!.activeSelf);
        });
        At(17.6f, () => Press(board + "BackButton"));
        At(18.2f, () =>
        {
            bucksBefore = GameManager.instance!.currencyManager.GetStandardCurrency();
            GameManager.instance.profileManager.SetPendingWeeklyLeaderboardReward(true);
            UIHelper.instance!.EnableLeaderboardRewardsPopup();
        });
        Photo(19.2f, "online-04-reward.png", () => Assert.Equal("5,000", Find("PopupCanvas/LeaderboardRewardsPopup/CardHolder/RewardAmount").GetComponent<Label>()!.text));
        At(19.3f, () => Press("PopupCanvas/LeaderboardRewardsPopup/CardHolder/CollectButton"));
        At(19.5f, () =>
        {
            Assert.Equal(bucksBefore + 5000, GameManager.instance!.currencyManager.GetStandardCurrency());
            // The server goes away; the next probes find nothing.
            GameStartup.Shutdown();
        });
        At(30.0f, () => Press("Canvas/BottomBar/RanksTab"));
        Photo(31.5f, "online-05-offline.png", () => Assert.Equal(LeaderboardScreen.OfflineText, Screen.loadingText!.text));

        var lines = new List<(float time, string text)> { (15.55f, "resize 1600 900"), (15.8f, "resize 720 480"), (16.0f, "resize 540 960"), (31.7f, "quit") };
        foreach (var (name, time, _) in shots) lines.Add((time, "screenshot " + Path.Combine(work, name)));
        var script = new StringBuilder();
        foreach (var (time, text) in lines.OrderBy(l => l.time))
            script.Append(time.ToString("0.###", CultureInfo.InvariantCulture)).Append(' ').Append(text).Append('\n');
        WaitForOwnServer();
        var host = new DesktopHost(options, InputScript.Parse(script.ToString(), "ranks tour"));
        var pending = new Queue<(float time, Action action)>(actions.OrderBy(a => a.time));
        var checks = new Queue<(string name, float time, Action check)>(shots.OrderBy(s => s.time));
        var failures = new List<string>();
        int taken = 0;
        host.FrameEnded += h =>
        {
            double now = h.World.Time.realTime;
            while (checks.Count > 0 && now >= checks.Peek().time + Step / 2)
            {
                var shot = checks.Dequeue();
                var path = Path.Combine(work, shot.name);
                if (!File.Exists(path)) { failures.Add(shot.name + " was not written"); continue; }
                GameProcess.KeepArtefact(path, shot.name);
                taken++;
                try
                {
                    shot.check();
                    int colours = MenuWindowTests.Colourful(new Screenshot(path));
                    if (colours <= 40) failures.Add($"{shot.name} looks like a placeholder: {colours} colours");
                }
                catch (Exception e) { failures.Add(shot.name + ": " + e.Message); }
            }
            while (pending.Count > 0 && now >= pending.Peek().time)
            {
                var (time, action) = pending.Dequeue();
                try { action(); }
                catch (Exception e) { failures.Add($"action at {time}: {e.Message}"); }
            }
        };
        try
        {
            Assert.Equal(0, host.Run(new TavroGame()));
        }
        finally
        {
            GameStartup.Shutdown();
            FreshRun.Forget();
        }
        Assert.Empty(failures);
        Assert.Equal(shots.Count, taken);
    }
}
