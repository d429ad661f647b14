using System.Numerics;
using TavroParty.Core;
using TavroParty.Engine.Hosting;
using TavroParty.Engine.Storage;
using TavroParty.Engine.UI;
using TavroParty.Framework;
using TavroParty.Services;

namespace TavroParty.Tests.Support;

/// <summary>A launched <see cref="TestRoundGame"/> in a headless host, standing on the round's instructions.</summary>
public sealed class RoundFixture : IDisposable
{
    private readonly TestRoundGame game;

    public GameFixture Game { get; }
    public HeadlessHost Host => Game.Host;
    public RecordingCloudAnalytics Analytics { get; } = new();

    public MiniGameUI UI => game.UI;
    public TestRoundController Round => game.Round;
    public MinigamesController Common => game.Common;
    public RoundScreenSet Screens => game.Screens;
    public AdsManager Ads => AdsManager.instance!;

    /// <param name="adsSettingsJson">The settings file's ad values, e.g. {"ads.availability": "never"}.</param>
    /// <param name="profile">Sets up the profile once it has loaded, before the round scene starts.</param>
    public RoundFixture(string adsSettingsJson = "{}", Action<PlayerProfileManager>? profile = null, int seed = 7,
        MiniGame miniGame = MiniGame.RiskyRiver, IPreferenceStore? store = null)
    {
        TestRoundGame.ForgetRun();
        Game = new GameFixture(store, seed);
        game = new TestRoundGame
        {
            miniGame = miniGame,
            adsSettings = GameSettings.Parse(adsSettingsJson, "test settings"),
            cloudAnalytics = Analytics,
        };
        game.Register(Host.World);
        Game.Launch();
        profile?.Invoke(Game.Profile);
        Host.World.Scenes.LoadScene(TestRoundGame.RoundScene);
        Host.Step(2);
    }

    public PlayerProfileManager Profile => Game.Profile;
    public CurrencyManager Wallet => GameManager.instance!.currencyManager;
    public int BonusScreenFlow => Game.Store.GetInt(Constants.BonusScreenFlow, -1);
    public IReadOnlyList<string> EventNames => Analytics.Names.ToList();
    public int Count(string eventName) => Analytics.Names.Count(n => n == eventName);

    /// <summary>A player's tap on a button, after letting its screen finish arriving.</summary>
    public void Tap(Button button, float settleSeconds = 0.45f)
    {
        Host.Run(settleSeconds);
        Assert.True(button.gameObject.activeInHierarchy, $"'{button.transform.GetPath()}' is not on screen");
        Host.Tap(button.gameObject);
    }

    /// <summary>A tap anywhere on the screen.</summary>
    public void TapAnywhere() => Host.Tap(new Vector2(540f, 700f));

    /// <summary>From the instructions through READY / GO into play.</summary>
    public void StartPlay()
    {
        Host.Run(0.3f);
        TapAnywhere();
        Assert.True(Host.RunUntil(() => UI.currentUIState == GameUIState.inGame, 3f), "play did not start");
    }

    /// <summary>Plays until the clock runs out and the offer (or the results) is up.</summary>
    public void PlayUntilTimeIsUp(int points = 0)
    {
        if (points != 0) Round.AddPoints(points);
        Assert.True(Host.RunUntil(() => UI.currentUIState is GameUIState.showBonusScreen or GameUIState.showScoreReveal, 20f), "the round did not end");
    }

    /// <summary>Plays on with the clock moved to its last moment, until the offer (or the results) is up.</summary>
    public void RunOutTheClock(int points = 0)
    {
        if (points != 0) Round.AddPoints(points);
        Round.gameTimeElapsed = 14.9f;
        PlayUntilTimeIsUp();
    }

    /// <summary>Instructions, play with these points, the clock run out: the first offer is up.</summary>
    public void PlayRound(int points)
    {
        StartPlay();
        RunOutTheClock(points);
    }

    /// <summary>Waits for the verdict of the score reveal, then taps Next.</summary>
    public void FinishReveal()
    {
        Assert.True(Host.RunUntil(() => Screens.scoreReveal.verdict != ScoreVerdict.None && !Screens.scoreReveal.isXPFlying, 15f), "the reveal did not finish");
        Tap(Screens.scoreRevealNextButton);
    }

    /// <summary>Through the three steps of the level-up pop-up.</summary>
    public void CollectLevelUp()
    {
        Tap(Screens.levelUpAwesomeButton);
        Tap(Screens.levelUpCollectCashButton);
        Assert.True(Host.RunUntil(() => Screens.levelUpCollectDiamondsButton.gameObject.activeInHierarchy, 15f), "the diamonds step did not come");
        Tap(Screens.levelUpCollectDiamondsButton);
        Assert.True(Host.RunUntil(() => Screens.earnResourcesScreen.gameObject.activeInHierarchy, 15f), "the cash screen did not come");
    }

    public void Dispose()
    {
        var folder = game.eventFolder;
        AnalyticsManager.instance?.EventFile.Dispose();
        try { if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}
