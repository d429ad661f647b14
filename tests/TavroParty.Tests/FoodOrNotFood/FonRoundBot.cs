using System.Globalization;
using System.Numerics;
using System.Text;
using TavroParty.Core;
using TavroParty.Engine.Hosting;
using TavroParty.Engine.Objects;
using TavroParty.Engine.UI;
using TavroParty.Framework;
using TavroParty.Minigames.FoodOrNotFood;
using TavroParty.Scenes;

namespace TavroParty.Tests.FoodOrNotFood;

/// <summary>
/// Plays one round of the real game from launch, as a player would, and writes down every input as an input
/// script line: it taps the Food or Not Food tile on the main menu and PLAY on the instructions, feeds each
/// food and gold watch to the character, throws the non-food away (all but the first, which it feeds, to be
/// shouted at), declines the continue offer and taps through the results to the end screen. Screenshot
/// lines mark the moments worth seeing. Because the game replays exactly from a seed and a fixed step, the
/// script it writes plays the same round again in a window.
/// </summary>
public sealed class FonRoundBot
{
    public const float Step = 1f / 60f;
    public const float TileTapTime = 4f;
    public const float SwipeSeconds = 0.12f;
    public const string Instructions = "fon_instructions.png";
    public const string Play = "fon_play.png";
    public const string Angry = "fon_angry.png";
    public const string ScoreReveal = "fon_score_reveal.png";
    public const string EndScreen = "fon_end_screen.png";

    private readonly HeadlessHost host;
    private readonly StringBuilder script = new();
    private InputScriptPlayer? pending;
    private bool fedNonFood, playShot;

    public FonRoundBot(HeadlessHost host, int seed)
    {
        this.host = host;
        Seed = seed;
        script.Append("# One round of Food or Not Food from the main menu to the end screen, written by FonRoundBot.\n");
        script.Append("# Replay: TavroParty --script <this file> (the seed and the fixed step below make it exact).\n");
        script.Append("0 seed ").Append(seed.ToString(CultureInfo.InvariantCulture)).Append('\n');
        script.Append("0 step ").Append(Step.ToString("R", CultureInfo.InvariantCulture)).Append('\n');
    }

    public int Seed { get; }
    public string Script => script.ToString();
    public int Feeds { get; private set; }
    public int Throws { get; private set; }
    public int NonFoodsFed { get; private set; }
    public List<string> Shots { get; } = new();

    private double Now => host.World.Time.realTime;
    private bool Busy => pending != null && !pending.IsFinished;

    /// <summary>Steps one frame, feeding the command in progress.</summary>
    private void Frame()
    {
        if (pending != null)
        {
            pending.BeforeFrame(host.World, host.StepSeconds);
            if (pending.IsFinished) pending = null;
        }
        host.World.Frame(host.StepSeconds);
    }

    private void Run(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / Step);
        for (int i = 0; i < frames; i++) Frame();
    }

    private bool RunUntil(Func<bool> done, float maxSeconds)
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
    private void Command(string text)
    {
        var at = (Now + Step * 0.5).ToString("0.####", CultureInfo.InvariantCulture);
        var line = at + " " + text + "\n";
        script.Append(line);
        pending = new InputScriptPlayer(InputScript.Parse(line, "bot"));
    }

    /// <summary>A screenshot of the next frame. Headless runs skip screenshots, so it needs no player here.</summary>
    private void Shot(string name)
    {
        var at = (Now + Step * 0.5).ToString("0.####", CultureInfo.InvariantCulture);
        script.Append(at).Append(" screenshot ").Append(name).Append('\n');
        Shots.Add(name);
    }

    private static string P(Vector2 p) => p.X.ToString("0.#", CultureInfo.InvariantCulture) + " " + p.Y.ToString("0.#", CultureInfo.InvariantCulture);

    private void Tap(Vector2 canvas)
    {
        Command("tap " + P(canvas));
        Frame();
        Frame();
    }

    private void Tap(Button b) => Tap(FonFixture.CentreOf(b.gameObject));

    private void Drag(Vector2 from, Vector2 to, Func<bool>? shotWhen = null, string? shot = null)
    {
        Command("drag " + P(from) + " " + P(to) + " " + SwipeSeconds.ToString("0.###", CultureInfo.InvariantCulture));
        int after = -1;
        while (Busy)
        {
            Frame();
            if (shot == null) continue;
            if (after < 0 && shotWhen!()) after = 0;
            // Two frames into the flight: the item is on its way and the finger's streak still shows.
            if (after >= 0 && after++ == 2) { Shot(shot); shot = null; }
        }
    }

    private Vector2 Canvas(Vector3 world) => host.World.Screen.ScreenToCanvas(Engine.Rendering.Camera.main!.WorldToScreenPoint(world));

    private const string Creation = "Canvas/CharacterSelectScreen/";

    /// <summary>
    /// From launch to the tile: the first launch opens the character creation, where this player makes a girl
    /// with the darkest skin and the fourth hair style; any start-up pop-up is answered; then the Food or Not
    /// Food tile on the main menu is tapped.
    /// </summary>
    private void ReachTheTile()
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
                if (next != null && Shown(next)) { Run(0.5f); Tap(FonFixture.CentreOf(next)); step++; continue; }
            }
            var tile = Tile();
            if (tile != null && Shown(tile))
            {
                Run(0.8f);
                Tap(FonFixture.CentreOf(tile));
                return;
            }
            Frame();
        }
        Assert.Fail("the main menu's Food or Not Food tile never showed");
    }

    private static bool Shown(GameObject go) => go.activeInHierarchy && go.transform is RectTransform;

    private static GameObject? FirstShown(string[] paths)
    {
        foreach (var p in paths)
            if (GameObject.Find(p) is { } go && Shown(go)) return go;
        return null;
    }

    private static GameObject? Tile()
    {
        foreach (var item in GameObject.FindObjectsOfType<TavroParty.Menus.MinigameMenuItem>())
            if (item.gameType == MiniGame.FoodOrNotFood) return item.gameObject;
        return null;
    }

    private void Tap(GameObject element) => Tap(FonFixture.CentreOf(element));

    public void PlayRound()
    {
        ReachTheTile();
        Assert.True(RunUntil(() => GameObject.FindObjectOfType<FONGameController>() != null, 3f), "the tile did not start the round");
        var screens = RoundScreensBuilder.lastBuilt!;
        Assert.True(RunUntil(() => screens.preGameScreen.gameObject.activeInHierarchy, 2f));
        Run(0.8f);
        Shot(Instructions);
        Frame();
        Tap(screens.preGamePlayButton!);
        var gc = GameObject.FindObjectOfType<FONGameController>()!;
        Assert.True(RunUntil(() => !gc.isPaused, 4f), "READY / GO did not start play");

        while (!gc.isGameOver)
        {
            var item = NextItem();
            if (item == null) { Frame(); continue; }
            Act(gc, item);
        }

        Assert.True(RunUntil(() => screens.bonusOffer.gameObject.activeInHierarchy || screens.scoreReveal.gameObject.activeInHierarchy, 6f));
        if (screens.bonusOffer.gameObject.activeInHierarchy)
        {
            Run(0.8f);
            Tap(screens.noThanksButton);
        }
        Assert.True(RunUntil(() => screens.scoreReveal.verdict != ScoreVerdict.None, 12f), "the score reveal did not finish");
        Run(0.6f);
        Shot(ScoreReveal);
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
        Shot(EndScreen);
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

    /// <summary>Seconds an item shows before this player reacts to it: an ordinary hand, not a machine's.</summary>
    public const float ReactionSeconds = 1.0f;
    public const float GesturePause = 0.7f;

    private readonly HashSet<FONFoodItem> ignored = new();
    private int seen;

    /// <summary>
    /// The item that has waited longest among those settled on their points, once the player has noticed it.
    /// Every third food goes unnoticed and flies off by itself, as it does for a real player.
    /// </summary>
    private FONFoodItem? NextItem()
    {
        FONFoodItem? best = null;
        foreach (var go in GameObject.FindGameObjectsWithTag(FONFoodItem.Tag))
        {
            var item = go.GetComponent<FONFoodItem>();
            if (item == null || item.IsSentAway || item.canMoveToInitPos || item.timePassed < ReactionSeconds || ignored.Contains(item)) continue;
            if (best == null || item.timePassed > best.timePassed) best = item;
        }
        if (best != null && best.itemType == ItemType.food && ++seen % 3 == 0)
        {
            ignored.Add(best);
            return null;
        }
        return best;
    }

    private void Act(FONGameController gc, FONFoodItem item)
    {
        var from = Canvas(item.transform.position);
        var mouth = Canvas(new Vector3(FoodOrNotFoodScene.MouthPosition, 0f));
        bool feed = item.itemType != ItemType.notFood || !fedNonFood;
        if (feed)
        {
            if (item.itemType == ItemType.notFood) { fedNonFood = true; NonFoodsFed++; }
            bool takeShot = !playShot && item.itemType == ItemType.food;
            Drag(from, Vector2.Lerp(from, mouth, 0.55f), () => item.canMoveToMouth, takeShot ? Play : null);
            if (takeShot) playShot = true;
            Feeds++;
            if (item.itemType == ItemType.notFood)
            {
                // Shouted at: the shot comes once it has arrived and the face has gone red, before anything else is fed.
                RunUntil(() => !item.gameObject.activeInHierarchy, 2f);
                Run(0.3f);
                Shot(Angry);
                Frame();
            }
        }
        else
        {
            float outward = item.transform.position.X < 0f ? -1f : 1f;
            Drag(from, from + new Vector2(outward * 320f, 60f));
            Throws++;
        }
        // A moment between gestures, as a hand needs: a casual player's pace, not a machine's.
        Run(GesturePause);
    }
}
