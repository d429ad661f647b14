using System.Globalization;
using System.Numerics;
using TavroParty.Core;
using TavroParty.Engine.Hosting;
using TavroParty.Engine.Objects;
using TavroParty.Framework;
using TavroParty.Minigames.FoodOrNotFood;
using TavroParty.Scenes;
using TavroParty.Tests.Support;

namespace TavroParty.Tests.FoodOrNotFood;

/// <summary>
/// Plays one round of the real game from launch, as a player would, and writes down every input as an input
/// script line: it taps the Food or Not Food tile on the main menu and PLAY on the instructions, feeds each
/// food and gold watch to the character, throws the non-food away (all but the first, which it feeds, to be
/// shouted at), declines the continue offer and taps through the results to the end screen. Screenshot
/// lines mark the moments worth seeing. Because the game replays exactly from a seed and a fixed step, the
/// script it writes plays the same round again in a window.
/// </summary>
public sealed class FonRoundBot : RoundBot
{
    public const float SwipeSeconds = 0.12f;
    public const string Instructions = "fon_instructions.png";
    public const string Play = "fon_play.png";
    public const string Angry = "fon_angry.png";
    public const string ScoreReveal = "fon_score_reveal.png";
    public const string EndScreen = "fon_end_screen.png";

    private bool fedNonFood, playShot;

    public FonRoundBot(HeadlessHost host, int seed)
        : base(host, seed, "One round of Food or Not Food from the main menu to the end screen, written by FonRoundBot.",
            "TavroParty --script <this file> (the seed and the fixed step below make it exact).")
    {
    }

    public int Feeds { get; private set; }
    public int Throws { get; private set; }
    public int NonFoodsFed { get; private set; }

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

    private static readonly string[] CreationSteps =
    {
        "ChoicePanel/ContainerBodyType/FemaleButton", "NextButton",
        "ChoicePanel/ContainerSkinTypeFemale/Skin2", "NextButton",
        "ChoicePanel/ContainerHairTypeFemale/Hair3", "FinishButton",
    };

    public void PlayRound()
    {
        // A girl with the darkest skin and the fourth hair style.
        var screens = OpenTheInstructions(MiniGame.FoodOrNotFood, CreationSteps, static () => GameObject.FindObjectOfType<FONGameController>() != null, Instructions);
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
        ThroughTheResults(screens, ScoreReveal, EndScreen);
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
