using System.Numerics;
using TavroParty.Engine.Hosting;
using TavroParty.Engine.Objects;
using TavroParty.Framework;
using TavroParty.Minigames.RiskyRiver;
using TavroParty.Tests.Support;
using ElementType = TavroParty.Minigames.RiskyRiver.RRSpawnElement.Type;

namespace TavroParty.Tests.RiskyRiver;

/// <summary>
/// Plays one round of Risky River from launch as a player at rank 6 would, and writes it down as an input
/// script: it taps the Risky River tile and the instructions, lets the first animal hit it, then dodges by
/// tapping the river, heads for rings and watches, zaps animals while the ring is on (closing the tutorial
/// the first ring brings), takes the continue offer once by watching the sponsor break, declines the second
/// and taps through the results to the end screen. It reacts like a person: only to what has been on screen
/// a moment, and never faster than a tap every quarter of a second.
/// </summary>
public sealed class RRRoundBot : RoundBot
{
    public const string Instructions = "rr_instructions.png";
    public const string Play = "rr_play.png";
    public const string Tutorial = "rr_tutorial.png";
    public const string AttackRing = "rr_attack_ring.png";
    public const string CrossFade = "rr_zone_cross_fade.png";
    public const string ScoreReveal = "rr_score_reveal.png";
    public const string EndScreen = "rr_end_screen.png";
    public static readonly Vector2 RiverPoint = new(540f, 900f);
    public const float TapGap = 0.25f;
    /// <summary>How far above the character (world units) an animal is seen in time to dodge.</summary>
    public const float LookAhead = 2.6f;

    private double lastTap = -10;
    private bool playShot, ringShot, fadeShot, tutorialShot;

    public RRRoundBot(HeadlessHost host, int seed)
        : base(host, seed, "One round of Risky River at rank 6 from the main menu to the end screen, written by RRRoundBot.",
            "TavroParty --script <this file> (the seed and the fixed step below make it exact).")
    {
    }

    /// <summary>This player makes a girl with the darkest skin and the fourth hair style.</summary>
    private static readonly string[] CreationSteps =
    {
        "ChoicePanel/ContainerBodyType/FemaleButton", "NextButton",
        "ChoicePanel/ContainerSkinTypeFemale/Skin2", "NextButton",
        "ChoicePanel/ContainerHairTypeFemale/Hair3", "FinishButton",
    };

    public int Hits { get; private set; }
    public int Zaps { get; private set; }
    public int Watches { get; private set; }
    public int Rings { get; private set; }
    public int Continues { get; private set; }
    public int HighestZone { get; private set; }

    public void PlayRound()
    {
        var screens = OpenTheInstructions(MiniGame.RiskyRiver, CreationSteps, static () => GameObject.FindObjectOfType<RRGameManager>() != null, Instructions);
        var gm = GameObject.FindObjectOfType<RRGameManager>()!;
        var ui = GameObject.FindObjectOfType<GameUI>()!;
        var env = GameObject.FindObjectOfType<RREnvironmentController>()!;
        gm.playerHitEvent += () => Hits++;
        Tap(RiverPoint);

        for (int round = 0; round < 3; round++)
        {
            Assert.True(RunUntil(() => gm.currentGameState == GameplayState.Running, 4f), "READY / GO did not start play");
            PlayUntilTheEnd(gm, ui, env);
            Assert.True(RunUntil(() => ui.currentUIState is GameUIState.showBonusScreen or GameUIState.showScoreReveal, 3f));
            if (ui.currentUIState == GameUIState.showScoreReveal) break;
            Run(0.8f);
            if (Continues == 0 && screens.watchVideoButton.gameObject.activeInHierarchy)
            {
                Tap(screens.watchVideoButton);
                // The sponsor break runs its few seconds to the end and gives the continue.
                if (RunUntil(() => ui.currentUIState == GameUIState.pregameCountdown, 12f)) { Continues++; continue; }
            }
            if (screens.bonusOffer.gameObject.activeInHierarchy) Tap(screens.noThanksButton);
            break;
        }
        ThroughTheResults(screens, ScoreReveal, EndScreen);
    }

    private void PlayUntilTheEnd(RRGameManager gm, GameUI ui, RREnvironmentController env)
    {
        var player = GameObject.FindObjectOfType<RRPlayerController>()!;
        var tutorial = GameObject.FindObjectOfType<RRAttackRingTutorialPopup>(includeInactive: true)!;
        bool wasRing = gm.isPlayerAttackRingActive;
        float ringOn = 0f;
        while (ui.currentUIState is GameUIState.inGame or GameUIState.pregameCountdown)
        {
            if (gm.IsTutorialShowing)
            {
                Run(0.7f);
                if (!tutorialShot) { Shot(Tutorial); tutorialShot = true; Frame(); }
                Run(0.8f);
                Tap(tutorial.transform.Find("Card/CoolButton")!.gameObject);
                continue;
            }
            HighestZone = Math.Max(HighestZone, gm.currentZone);
            CountTouches(gm);
            if (gm.isPlayerAttackRingActive && !wasRing) Rings++;
            wasRing = gm.isPlayerAttackRingActive;
            ringOn = gm.isPlayerAttackRingActive ? ringOn + Step : 0f;

            if (!playShot && gm.currentGameState == GameplayState.Running && AnimalsInBothLanes(gm)) { Shot(Play); playShot = true; }
            if (!ringShot && ringOn > 1.2f && AnimalNear(gm, player)) { Shot(AttackRing); ringShot = true; }
            float blend = env.landRenderer!.material!.blend;
            if (!fadeShot && blend is > 0.45f and < 0.65f) { Shot(CrossFade); fadeShot = true; }

            var want = Decide(gm, player);
            if (want != null && want != player.currentLane && !player.isPlayerSwitching && Now - lastTap >= TapGap && gm.currentGameState == GameplayState.Running)
            {
                lastTap = Now;
                Tap(RiverPoint);
                continue;
            }
            Frame();
        }
    }

    private readonly HashSet<RRSpawnElement> touched = new();

    private void CountTouches(RRGameManager gm)
    {
        foreach (var e in gm.spawnElements)
        {
            if (!e.gameObject.activeSelf || !e.isElementCollided) { touched.Remove(e); continue; }
            if (!touched.Add(e)) continue;
            if (e.isAnimal && gm.isPlayerAttackRingActive) Zaps++;
            else if (e.elementType == ElementType.GoldWatch) Watches++;
        }
    }

    private static bool AnimalsInBothLanes(RRGameManager gm)
    {
        bool left = false, right = false;
        foreach (var e in gm.spawnElements)
        {
            if (!e.gameObject.activeSelf || !e.isAnimal || e.transform.position.Y < -1.5f) continue;
            if (e.transform.position.X < 0f) left = true; else right = true;
        }
        return left && right;
    }

    private static bool AnimalNear(RRGameManager gm, RRPlayerController player)
    {
        foreach (var e in gm.spawnElements)
            if (e.gameObject.activeSelf && e.isAnimal && !e.isElementCollided && MathF.Abs(e.transform.position.Y - player.transform.position.Y) < 1.6f) return true;
        return false;
    }

    /// <summary>The lane an element will be in when it reaches the character's height.</summary>
    private static Lane LaneAtPlayer(RRSpawnElement e)
    {
        var lane = e.transform.position.X > 0f ? Lane.Right : Lane.Left;
        bool willCross = e.elementType == ElementType.EnemyLaneChanger && !e.hasSwitchedLane;
        return willCross ? RRGameManager.GetOtherLane(lane) : lane;
    }

    /// <summary>Where this player wants to be: away from animals (except the first, and all of them while zapping), toward rings and watches.</summary>
    private Lane? Decide(RRGameManager gm, RRPlayerController player)
    {
        float py = player.transform.position.Y;
        bool zapping = gm.isPlayerAttackRingActive && gm.timeElapsedAttackRingSpawn < RRGameManager.ATTACK_RING_FLASH_TIME;
        Lane here = player.currentLane, there = RRGameManager.GetOtherLane(here);
        bool dangerHere = false, dangerThere = false;
        Lane? prize = null, prey = null;
        foreach (var e in gm.spawnElements)
        {
            if (!e.gameObject.activeSelf || e.isElementCollided) continue;
            float dy = e.transform.position.Y - py;
            if (dy < -0.4f || dy > LookAhead) continue;
            var lane = LaneAtPlayer(e);
            if (e.isAnimal)
            {
                if (zapping) { prey ??= lane; continue; }
                // The first animal of the round is let through: this player learns what a hit is.
                if (Hits == 0) continue;
                if (lane == here) dangerHere = true; else dangerThere = true;
            }
            else prize ??= lane;
        }
        if (prey != null) return prey;
        if (prize != null && (prize == here || !dangerThere)) return prize;
        if (dangerHere && !dangerThere) return there;
        return null;
    }
}
