using System.Globalization;
using System.Numerics;
using System.Text;
using TavroParty.Engine.Hosting;
using TavroParty.Engine.Objects;
using TavroParty.Engine.UI;
using TavroParty.Framework;
using TavroParty.Minigames.FloorIsLava;
using TavroParty.Tests.FoodOrNotFood;

namespace TavroParty.Tests.FloorIsLava;

/// <summary>
/// Plays one round of the real game from launch, as a player would, and writes every input down as an input
/// script line: it makes a character, taps the Floor Is Lava tile and the instructions, hops and leaps along
/// the furniture with the on-screen buttons (leaping into the lava once, on purpose), takes the continue by
/// video, declines the next offer and taps through the results to the end screen. Screenshot lines mark the
/// moments worth seeing. The game replays exactly from the seed and the fixed step, so the script plays the
/// same round in a window.
/// </summary>
public sealed class FilRoundBot
{
    public const float Step = 1f / 60f;
    public const float TileTapTime = 4f;
    public const string Instructions = "fil_instructions.png";
    public const string MidJump = "fil_mid_jump.png";
    public const string Flames = "fil_lava_flames.png";
    public const string RedClock = "fil_clock_red.png";
    public const string Offer = "fil_continue_offer.png";
    public const string EndScreen = "fil_end_screen.png";

    private readonly HeadlessHost host;
    private readonly StringBuilder script = new();
    private InputScriptPlayer? pending;

    public FilRoundBot(HeadlessHost host, int seed)
    {
        this.host = host;
        script.Append("# One round of Floor Is Lava from the main menu to the end screen, written by FilRoundBot.\n");
        script.Append("# Replay: TavroParty --start-rank 3 --script <this file> (the seed and the fixed step below make it exact).\n");
        script.Append("0 seed ").Append(seed.ToString(CultureInfo.InvariantCulture)).Append('\n');
        script.Append("0 step ").Append(Step.ToString("R", CultureInfo.InvariantCulture)).Append('\n');
    }

    public string Script => script.ToString();
    public List<string> Shots { get; } = new();
    public int Jumps { get; private set; }
    public int Falls { get; private set; }
    public int VideoContinues { get; private set; }

    private double Now => host.World.Time.realTime;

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

    private void Command(string text)
    {
        var at = (Now + Step * 0.5).ToString("0.####", CultureInfo.InvariantCulture);
        var line = at + " " + text + "\n";
        script.Append(line);
        pending = new InputScriptPlayer(InputScript.Parse(line, "bot"));
    }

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

    private void Tap(GameObject element) => Tap(FonFixture.CentreOf(element));

    private const string Creation = "Canvas/CharacterSelectScreen/";

    private void ReachTheTile()
    {
        Run(TileTapTime - (float)Now);
        string[] creationSteps =
        {
            Creation + "ChoicePanel/ContainerBodyType/MaleButton", Creation + "NextButton",
            Creation + "ChoicePanel/ContainerSkinTypeMale/Skin1", Creation + "NextButton",
            Creation + "ChoicePanel/ContainerHairTypeMale/Hair2", Creation + "FinishButton",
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
                if (next != null && Shown(next)) { Run(0.5f); Tap(next); step++; continue; }
            }
            var tile = Tile();
            if (tile != null && Shown(tile))
            {
                Run(0.8f);
                Tap(tile);
                return;
            }
            Frame();
        }
        Assert.Fail("the main menu's Floor Is Lava tile never showed");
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
            if (item.gameType == MiniGame.FloorIsLava) return item.gameObject;
        return null;
    }

    private static GameController Game => GameController.instance!;

    private static bool Standing(Player p) => p.isGrounded && !p.inLava && !p.isRowMoving && MathF.Abs(p.rb!.velocity.Y) < 0.05f;

    private static bool FurnitureAt(float x)
    {
        var row = Game.platformSpawner!.allPlatformParent!;
        for (int i = 0; i < row.childCount; i++)
        {
            var c = row.GetChild(i);
            if (c.gameObject.CompareTag(Platform.Tag) && MathF.Abs(c.position.X - x) < 0.3f) return true;
        }
        return false;
    }

    public void PlayRound()
    {
        ReachTheTile();
        Assert.True(RunUntil(() => GameController.instance != null, 3f), "the tile did not start the round");
        var screens = RoundScreensBuilder.lastBuilt!;
        Assert.True(RunUntil(() => screens.preGameScreen.gameObject.activeInHierarchy, 2f));
        Run(0.8f);
        Shot(Instructions);
        Frame();
        Tap(new Vector2(540f, 900f));
        Assert.True(RunUntil(() => Game.state == GameController.GameState.inGame, 3f), "READY / GO did not start play");
        var controls = GameObject.FindObjectOfType<JumpControls>()!;
        bool midJumpShot = false, flamesShot = false, redShot = false;
        int round = 0;
        while (round < 2)
        {
            var gc = Game;
            var player = gc.player!;
            if (gc.state == GameController.GameState.showBonusScreen)
            {
                Run(0.8f);
                if (!Shots.Contains(Offer)) { Shot(Offer); Frame(); }
                if (round == 0 && AdsManagerReady())
                {
                    Tap(screens.watchVideoButton.gameObject);
                    Assert.True(RunUntil(() => gc.state == GameController.GameState.inGame, 15f), "the video continue did not resume play");
                    VideoContinues++;
                }
                else
                {
                    Tap(screens.noThanksButton.gameObject);
                    break;
                }
                round++;
                continue;
            }
            if (gc.state == GameController.GameState.showScoreReveal) break;
            if (gc.state != GameController.GameState.inGame || !Standing(player)) { Frame(); continue; }
            if (!redShot && gc.timePassed / gc.gameTime > 0.8f && !player.isRowMoving)
            {
                Run(0.15f);
                Shot(RedClock);
                Frame();
                redShot = true;
            }
            // A player's rhythm: a beat on the seat before each hop.
            Run(0.12f);
            bool next = FurnitureAt(2f), after = FurnitureAt(4f);
            bool single = next && (!after || Jumps % 3 != 2);
            // Once, after a few hops, the player misjudges a gap and lands in it.
            bool intoLava = Falls == 0 && Jumps >= 6 && (!next || !after);
            if (intoLava) single = !next;
            else if (!next && !after) single = true;
            Tap(single ? controls.shortJumpButton!.gameObject : controls.longJumpButton!.gameObject);
            Jumps++;
            if (!midJumpShot) { Run(0.1f); Shot(MidJump); Frame(); midJumpShot = true; }
            if (intoLava || (!single ? !after : !next))
            {
                Assert.True(RunUntil(() => player.inLava, 3f), "the leap into the gap did not reach the lava");
                Falls++;
                if (!flamesShot) { Run(0.12f); Shot(Flames); Frame(); flamesShot = true; }
            }
        }

        Assert.True(RunUntil(() => screens.scoreReveal.verdict != ScoreVerdict.None, 15f), "the score reveal did not finish");
        Run(0.6f);
        Tap(screens.scoreRevealNextButton.gameObject);
        for (int guard = 0; guard < 12 && !screens.endScreen.activeInHierarchy; guard++)
        {
            Button? nextButton = null;
            Assert.True(RunUntil(() => (nextButton = NextButton(screens)) != null || screens.endScreen.activeInHierarchy, 15f), "the results stopped");
            if (nextButton == null) continue;
            Run(0.5f);
            if (nextButton.gameObject.activeInHierarchy) Tap(nextButton.gameObject);
        }
        Assert.True(screens.endScreen.activeInHierarchy);
        Run(0.8f);
        Shot(EndScreen);
        Frame();
        Command("quit");
        Frame();
    }

    private static bool AdsManagerReady() => TavroParty.Services.AdsManager.instance?.IsAdLoaded(TavroParty.Services.AdKind.RewardedVideo) ?? false;

    private static Button? NextButton(RoundScreenSet s)
    {
        foreach (var b in new[] { s.levelUpAwesomeButton, s.levelUpCollectCashButton, s.levelUpCollectDiamondsButton, s.collectButton, s.newGameLaterButton })
            if (b.gameObject.activeInHierarchy && b.enabled) return b;
        return null;
    }
}
