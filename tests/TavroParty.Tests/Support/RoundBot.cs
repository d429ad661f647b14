using System.Globalization;
using System.Numerics;
using System.Text;
using TavroParty.Engine.Hosting;
using TavroParty.Engine.Objects;
using TavroParty.Engine.UI;
using TavroParty.Framework;
using TavroParty.Tests.FoodOrNotFood;

namespace TavroParty.Tests.Support;

/// <summary>
/// What the bots that write the kept round scripts share: they play the real game frame by frame on the fixed
/// step and write down every input as an input script line as they give it, so the script replays the same
/// round exactly; the way from launch through the character creation and the start-up pop-ups to a minigame's
/// tile; and the taps through the results to the end screen and the quit.
/// </summary>
public abstract class RoundBot
{
    public const float Step = 1f / 60f;
    public const float TileTapTime = 4f;
    private const string Creation = "Canvas/CharacterSelectScreen/";

    protected readonly HeadlessHost host;
    private readonly StringBuilder script = new();
    private InputScriptPlayer? pending;

    protected RoundBot(HeadlessHost host, int seed, string title, string replay)
    {
        this.host = host;
        Seed = seed;
        script.Append("# ").Append(title).Append('\n');
        script.Append("# Replay: ").Append(replay).Append('\n');
        script.Append("0 seed ").Append(seed.ToString(CultureInfo.InvariantCulture)).Append('\n');
        script.Append("0 step ").Append(Step.ToString("R", CultureInfo.InvariantCulture)).Append('\n');
    }

    public int Seed { get; }
    public string Script => script.ToString();
    public List<string> Shots { get; } = new();

    protected double Now => host.World.Time.realTime;
    protected bool Busy => pending != null && !pending.IsFinished;

    /// <summary>Steps one frame, feeding the command in progress.</summary>
    protected void Frame()
    {
        if (pending != null)
        {
            pending.BeforeFrame(host.World, host.StepSeconds);
            if (pending.IsFinished) pending = null;
        }
        host.World.Frame(host.StepSeconds);
    }

    protected void Run(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / Step);
        for (int i = 0; i < frames; i++) Frame();
    }

    protected bool RunUntil(Func<bool> done, float maxSeconds)
    {
        double end = Now + maxSeconds;
        while (!done())
        {
            if (Now > end) return false;
            Frame();
        }
        return true;
    }

    /// <summary>Queues a line for the next frame, in the script and in this run alike.</summary>
    protected void Command(string text)
    {
        var at = (Now + Step * 0.5).ToString("0.####", CultureInfo.InvariantCulture);
        var line = at + " " + text + "\n";
        script.Append(line);
        pending = new InputScriptPlayer(InputScript.Parse(line, "bot"));
    }

    /// <summary>A screenshot of the next frame. Headless runs skip screenshots, so it needs no player here.</summary>
    protected void Shot(string name)
    {
        var at = (Now + Step * 0.5).ToString("0.####", CultureInfo.InvariantCulture);
        script.Append(at).Append(" screenshot ").Append(name).Append('\n');
        Shots.Add(name);
    }

    protected static string P(Vector2 p) => p.X.ToString("0.#", CultureInfo.InvariantCulture) + " " + p.Y.ToString("0.#", CultureInfo.InvariantCulture);

    protected void Tap(Vector2 canvas)
    {
        Command("tap " + P(canvas));
        Frame();
        Frame();
    }

    protected void Tap(GameObject element) => Tap(FonFixture.CentreOf(element));

    protected void Tap(Button b) => Tap(b.gameObject);

    /// <summary>
    /// From launch to the tile: the first launch opens the character creation, where the bot takes the given
    /// steps (element paths under the creation screen); any start-up pop-up is answered; then the minigame's
    /// tile on the main menu is tapped.
    /// </summary>
    protected void ReachTheTile(MiniGame game, string[] creationSteps)
    {
        Run(TileTapTime - (float)Now);
        string[] popups =
        {
            "PopupCanvas/AdPersonalization/CardHolder/AgreeButton", "PopupCanvas/RateUsPopup/CardHolder/NoThanksButton",
            "PopupCanvas/CustomizeIntroPopup/CardHolder/CloseButton", "PopupCanvas/SingleButtonPopup/CardHolder/Button",
        };
        int step = 0;
        double end = Now + 60;
        while (Now < end)
        {
            var popup = FirstShown(popups);
            if (popup != null) { Run(0.6f); Tap(popup); continue; }
            if (step < creationSteps.Length && GameObject.Find(Creation.TrimEnd('/')) is { } creation && Shown(creation))
            {
                var next = GameObject.Find(Creation + creationSteps[step]);
                if (next != null && Shown(next)) { Run(0.5f); Tap(next); step++; continue; }
            }
            var tile = Tile(game);
            if (tile != null && Shown(tile))
            {
                Run(0.8f);
                Tap(tile);
                return;
            }
            Frame();
        }
        Assert.Fail($"the main menu's {game} tile never showed");
    }

    /// <summary>
    /// From launch into the minigame (see <see cref="ReachTheTile"/>) until its instructions show, then their
    /// screenshot; the round's screens come back.
    /// </summary>
    protected RoundScreenSet OpenTheInstructions(MiniGame game, string[] creationSteps, Func<bool> roundStarted, string instructionsShot)
    {
        ReachTheTile(game, creationSteps);
        Assert.True(RunUntil(roundStarted, 3f), "the tile did not start the round");
        var screens = RoundScreensBuilder.lastBuilt!;
        Assert.True(RunUntil(() => screens.preGameScreen.gameObject.activeInHierarchy, 2f));
        Run(0.8f);
        Shot(instructionsShot);
        Frame();
        return screens;
    }

    private static bool Shown(GameObject go) => go.activeInHierarchy && go.transform is RectTransform;

    private static GameObject? FirstShown(string[] paths)
    {
        foreach (var p in paths)
            if (GameObject.Find(p) is { } go && Shown(go)) return go;
        return null;
    }

    private static GameObject? Tile(MiniGame game)
    {
        foreach (var item in GameObject.FindObjectsOfType<TavroParty.Menus.MinigameMenuItem>())
            if (item.gameType == game) return item.gameObject;
        return null;
    }

    /// <summary>
    /// From the finished score reveal (with its screenshot, when given) through level-up, cash and any
    /// new-minigame pop-up to the end screen and its screenshot, then quit.
    /// </summary>
    protected void ThroughTheResults(RoundScreenSet screens, string? revealShot, string endShot, float revealSeconds = 12f)
    {
        Assert.True(RunUntil(() => screens.scoreReveal.verdict != ScoreVerdict.None, revealSeconds), "the score reveal did not finish");
        Run(0.6f);
        if (revealShot != null)
        {
            Shot(revealShot);
            Frame();
        }
        Tap(screens.scoreRevealNextButton);
        for (int guard = 0; guard < 12 && !screens.endScreen.activeInHierarchy; guard++)
        {
            Button? next = null;
            Assert.True(RunUntil(() => (next = NextButton(screens)) != null || screens.endScreen.activeInHierarchy, 15f), "the results stopped");
            if (next == null) continue;
            Run(0.5f);
            if (next.gameObject.activeInHierarchy) Tap(next);
        }
        Assert.True(screens.endScreen.activeInHierarchy);
        Run(0.8f);
        Shot(endShot);
        Frame();
        Command("quit");
        Frame();
    }

    private static Button? NextButton(RoundScreenSet s)
    {
        foreach (var b in new[] { s.levelUpAwesomeButton, s.levelUpCollectCashButton, s.levelUpCollectDiamondsButton, s.collectButton, s.newGameLaterButton })
            if (b.gameObject.activeInHierarchy && b.enabled) return b;
        return null;
    }
}
