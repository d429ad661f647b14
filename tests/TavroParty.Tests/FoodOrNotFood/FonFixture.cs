using System.Numerics;
using TavroParty.Core;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Rendering;
using TavroParty.Engine.Storage;
using TavroParty.Engine.UI;
using TavroParty.Framework;
using TavroParty.Minigames.FoodOrNotFood;
using TavroParty.Scenes;
using TavroParty.Tests.Support;

namespace TavroParty.Tests.FoodOrNotFood;

/// <summary>
/// A launched game whose scene 2 is the real Food or Not Food scene: scene 0 holds the persistent root
/// with recording analytics, the ads layer and the sound manager; scene 1 is the game's main menu. Helpers
/// press, drag and tap like a player, in canvas coordinates, and place items where a test wants them.
/// </summary>
public sealed class FonFixture : MinigameSceneFixture
{
    public List<string> Sounds { get; } = new();

    public FonFixture(int seed = 11, Action<PlayerProfileManager>? profile = null, bool showInstructions = true, IPreferenceStore? store = null)
        : base(new SceneSetup("fon", SceneIndexes.FoodOrNotFood, FoodOrNotFoodScene.SceneName, FoodOrNotFoodScene.Build)
        {
            BeforeRound = game =>
            {
                game.Store.SetInt(Constants.ShowInstructions, showInstructions ? 1 : 0);
                game.Store.SetInt(Constants.BonusScreenFlow, 0);
            },
        }, seed, store, profile)
    {
    }

    public FONGameController Controller => GameObject.FindObjectOfType<FONGameController>()!;
    public FONTimer Timer => Controller.fONTimer!;
    public FONSpawnController Spawner => Controller.fONSpawnController!;
    public FONUIManager UIManager => GameObject.FindObjectOfType<FONUIManager>()!;
    public MinigameUIController Flow => Controller.minigamesUI!;
    public MinigamesController Common => Controller.commonController!;
    public FONCharacterController Character => Controller.character!;

    /// <summary>After the instructions: play taps PLAY and waits for READY / GO to start play.</summary>
    public void StartPlay()
    {
        if (Screens.preGameScreen.gameObject.activeInHierarchy)
        {
            Host.Run(0.4f);
            Host.Tap(Screens.preGamePlayButton!.gameObject);
        }
        Assert.True(Host.RunUntil(() => !Controller.isPaused && !Controller.isGameOver, 4f), "play did not start");
    }

    /// <summary>Where a world point shows on the reference canvas.</summary>
    public Vector2 WorldToCanvas(Vector3 world)
    {
        var cam = Camera.main!;
        return Host.World.Screen.ScreenToCanvas(cam.WorldToScreenPoint(world));
    }

    /// <summary>The centre of a user-interface element on the reference canvas.</summary>
    public static Vector2 CentreOf(GameObject element)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        ((RectTransform)element.transform).GetCanvasCorners(corners);
        return (corners[0] + corners[2]) / 2f;
    }

    public Vector2 MouthCanvas => WorldToCanvas(new Vector3(FoodOrNotFoodScene.MouthPosition, 0f));

    /// <summary>Puts one item of a kind on a spawn point now and lets it fly in and settle.</summary>
    public FONFoodItem Place(ItemType type, int spawnPoint, float settleSeconds = 0.4f)
    {
        var go = Spawner.SpawnFoodItem(type, spawnPoint);
        Assert.NotNull(go);
        Host.Run(settleSeconds);
        return go!.GetComponent<FONFoodItem>()!;
    }

    /// <summary>A swipe that starts on the item and goes towards the mouth.</summary>
    public void Feed(FONFoodItem item, int frames = 6)
    {
        var from = WorldToCanvas(item.transform.position);
        var to = Vector2.Lerp(from, MouthCanvas, 0.5f);
        Host.Drag(from, to, frames);
    }

    /// <summary>A swipe that starts on the item and goes away from the character, outwards.</summary>
    public void Throw(FONFoodItem item, int frames = 6)
    {
        var from = WorldToCanvas(item.transform.position);
        float outward = item.transform.position.X < 0f ? -1f : 1f;
        Host.Drag(from, from + new Vector2(outward * 300f, 40f), frames);
    }

    /// <summary>Runs until the item has reached the mouth (or left the screen) and is gone from the round.</summary>
    public void UntilGone(FONFoodItem item, float maxSeconds = 3f) =>
        Assert.True(Host.RunUntil(() => !item.gameObject.activeInHierarchy, maxSeconds), $"{item.itemType} item did not leave");

    /// <summary>What happened on the frame an item reached the mouth: its age then and the clock either side.</summary>
    public readonly record struct Arrival(float Age, float ClockBefore, float ClockAfter, int ScoreBefore, int ScoreAfter);

    /// <summary>Swipes the item to the mouth and steps frame by frame until it is eaten.</summary>
    public Arrival Eat(FONFoodItem item)
    {
        Feed(item);
        return WaitForArrival(item);
    }

    public Arrival WaitForArrival(FONFoodItem item, float maxSeconds = 3f)
    {
        float age = item.timePassed, clock = Timer.timePassed;
        int score = Controller.score;
        double end = Host.World.Time.realTime + maxSeconds;
        while (item.gameObject.activeInHierarchy)
        {
            Assert.True(Host.World.Time.realTime < end, $"{item.itemType} item did not reach the mouth");
            age = item.timePassed;
            clock = Timer.timePassed;
            score = Controller.score;
            Host.Step();
        }
        // The arrival frame aged the item by one more step before it reported.
        bool running = !Controller.isPaused && !Controller.isGameOver;
        return new Arrival(running ? age + Host.StepSeconds : age, clock, Timer.timePassed, score, Controller.score);
    }

    /// <summary>Declines the continue offer and taps through the results to the end screen.</summary>
    public void FinishResults()
    {
        Assert.True(Host.RunUntil(() => Screens.bonusOffer.gameObject.activeInHierarchy || Screens.scoreReveal.gameObject.activeInHierarchy, 6f), "no offer and no results");
        if (Screens.bonusOffer.gameObject.activeInHierarchy) TapWhenShown(Screens.noThanksButton);
        Assert.True(Host.RunUntil(() => Screens.scoreReveal.verdict != ScoreVerdict.None, 12f), "the score reveal did not finish");
        TapWhenShown(Screens.scoreRevealNextButton);
        for (int guard = 0; guard < 12 && !Screens.endScreen.activeInHierarchy; guard++)
        {
            Button? next = null;
            Assert.True(Host.RunUntil(() => (next = NextButton()) != null || Screens.endScreen.activeInHierarchy, 15f), "the results stopped");
            if (next == null) continue;
            // Let the pop-up finish arriving; it may also move on by itself meanwhile.
            Host.Run(0.45f);
            if (next.gameObject.activeInHierarchy) Host.Tap(next.gameObject);
        }
        Assert.True(Screens.endScreen.activeInHierarchy, "the end screen did not show");
    }

    private Button? NextButton()
    {
        foreach (var b in new[] { Screens.levelUpAwesomeButton, Screens.levelUpCollectCashButton, Screens.levelUpCollectDiamondsButton, Screens.collectButton, Screens.newGameLaterButton })
            if (b.gameObject.activeInHierarchy && b.enabled) return b;
        return null;
    }

    public void TapWhenShown(Button button)
    {
        Host.Run(0.45f);
        Assert.True(button.gameObject.activeInHierarchy, $"'{button.transform.GetPath()}' is not on screen");
        Host.Tap(button.gameObject);
    }
}
