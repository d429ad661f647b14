using System.Numerics;
using TavroParty.Engine.Hosting;
using TavroParty.Engine.Objects;
using TavroParty.Engine.UI;
using TavroParty.Framework;
using TavroParty.Minigames.FloorIsLava;
using TavroParty.Tests.Support;

namespace TavroParty.Tests.FloorIsLava;

/// <summary>
/// Plays one round of the real game from launch, as a player would, and writes every input down as an input
/// script line: it makes a character, taps the Floor Is Lava tile and the instructions, hops and leaps along
/// the furniture with the on-screen buttons (leaping into the lava once, on purpose), takes the continue by
/// video, declines the next offer and taps through the results to the end screen. Screenshot lines mark the
/// moments worth seeing. The game replays exactly from the seed and the fixed step, so the script plays the
/// same round in a window.
/// </summary>
public sealed class FilRoundBot : RoundBot
{
    public const string Instructions = "fil_instructions.png";
    public const string MidJump = "fil_mid_jump.png";
    public const string Flames = "fil_lava_flames.png";
    public const string RedClock = "fil_clock_red.png";
    public const string Offer = "fil_continue_offer.png";
    public const string EndScreen = "fil_end_screen.png";

    public FilRoundBot(HeadlessHost host, int seed)
        : base(host, seed, "One round of Floor Is Lava from the main menu to the end screen, written by FilRoundBot.",
            "TavroParty --start-rank 3 --script <this file> (the seed and the fixed step below make it exact).")
    {
    }

    public int Jumps { get; private set; }
    public int Falls { get; private set; }
    public int VideoContinues { get; private set; }

    private static readonly string[] CreationSteps =
    {
        "ChoicePanel/ContainerBodyType/MaleButton", "NextButton",
        "ChoicePanel/ContainerSkinTypeMale/Skin1", "NextButton",
        "ChoicePanel/ContainerHairTypeMale/Hair2", "FinishButton",
    };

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
        var screens = OpenTheInstructions(MiniGame.FloorIsLava, CreationSteps, static () => GameController.instance != null, Instructions);
        Tap(new Vector2(540f, 900f));
        Assert.True(RunUntil(() => Game.state == GameUIState.inGame, 3f), "READY / GO did not start play");
        var controls = GameObject.FindObjectOfType<JumpControls>()!;
        bool midJumpShot = false, flamesShot = false, redShot = false;
        int round = 0;
        while (round < 2)
        {
            var gc = Game;
            var player = gc.player!;
            if (gc.state == GameUIState.showBonusScreen)
            {
                Run(0.8f);
                if (!Shots.Contains(Offer)) { Shot(Offer); Frame(); }
                if (round == 0 && AdsManagerReady())
                {
                    Tap(screens.watchVideoButton.gameObject);
                    Assert.True(RunUntil(() => gc.state == GameUIState.inGame, 15f), "the video continue did not resume play");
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
            if (gc.state == GameUIState.showScoreReveal) break;
            if (gc.state != GameUIState.inGame || !Standing(player)) { Frame(); continue; }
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

        ThroughTheResults(screens, revealShot: null, EndScreen, revealSeconds: 15f);
    }

    private static bool AdsManagerReady() => TavroParty.Services.AdsManager.instance?.IsAdLoaded(TavroParty.Services.AdKind.RewardedVideo) ?? false;
}
