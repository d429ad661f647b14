using System.Globalization;
using System.Numerics;
using System.Text;
using TavroParty.Engine.Hosting;
using TavroParty.Engine.Objects;
using TavroParty.Engine.UI;
using TavroParty.Framework;

namespace TavroParty.Tests.Support;

/// <summary>
/// What every round bot shares: it plays the real game from launch as a player would and writes down each
/// input as an input script line, so that the seed and the fixed step replay the same round in a window. It
/// gets from the first launch to a minigame's tile (the character creation, any start-up pop-up) and from
/// the score reveal through the results to the end screen; screenshot lines mark the moments worth seeing.
/// </summary>
public abstract class ScriptedRoundWriter
{
    public const float Step = 1f / 60f;
    public const float TileTapTime = 4f;

    protected readonly HeadlessHost host;
    private readonly StringBuilder script = new();
    private InputScriptPlayer? pending;

    protected ScriptedRoundWriter(HeadlessHost host, int seed, string title)
    {
        this.host = host;
        Seed = seed;
        script.Append("# ").Append(title).Append('\n');
        script.Append("# Replay: TavroParty --script <this file> (the seed and the fixed step below make it exact).\n");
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

    protected void Tap(GameObject element) => Tap(CentreOf(element));

    protected void Tap(Button b) => Tap(CentreOf(b.gameObject));

    /// <summary>The centre of a user-interface element on the reference canvas.</summary>
    public static Vector2 CentreOf(GameObject element)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        ((RectTransform)element.transform).GetCanvasCorners(corners);
        return (corners[0] + corners[2]) / 2f;
    }

    private const string Creation = "Canvas/CharacterSelectScreen/";

    /// <summary>
    /// From launch to the tile: the first launch opens the character creation, where this player makes a girl
    /// with the darkest skin and the fourth hair style; any start-up pop-up is answered; then the minigame's
    /// tile on the main menu is tapped.
    /// </summary>
    protected void ReachTheTile(MiniGame game)
    {
        Run(TileTapTime - (float)Now);
        string[] creationSteps =
        {
            Creation + "ChoicePanel/ContainerBodyType/FemaleButton", Creation + "NextButton",
            Creation + "ChoicePanel/ContainerSkinTypeFemale/Skin2", Creation + "NextButton",
            Creation + "ChoicePanel/ContainerHairTypeFemale/Hair3", Creation + "FinishButton",
        };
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
                var next = GameObject.Find(creationSteps[step]);
                if (next != null && Shown(next)) { Run(0.5f); Tap(CentreOf(next)); step++; continue; }
            }
            var tile = Tile(game);
            if (tile != null && Shown(tile))
            {
                Run(0.8f);
                Tap(CentreOf(tile));
                return;
            }
            Frame();
        }
        Assert.Fail($"the main menu's {game} tile never showed");
    }

    protected static bool Shown(GameObject go) => go.activeInHierarchy && go.transform is RectTransform;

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

    /// <summary>From the finished score reveal through level-up, cash and any new-minigame pop-up to the end screen, then quit.</summary>
    protected void ThroughTheResults(RoundScreenSet screens, string revealShot, string endShot)
    {
        Assert.True(RunUntil(() => screens.scoreReveal.verdict != ScoreVerdict.None, 12f), "the score reveal did not finish");
        Run(0.6f);
        Shot(revealShot);
        Frame();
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
