using System.Numerics;
using TavroParty.Core;
using TavroParty.Engine.Input;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Storage;
using TavroParty.Engine.UI;
using TavroParty.Framework;
using TavroParty.Minigames.FloorIsLava;
using TavroParty.Scenes;
using TavroParty.Tests.Support;

namespace TavroParty.Tests.FloorIsLava;

/// <summary>
/// A launched game standing on Floor Is Lava's instructions: scene 0 with the persistent root, recording
/// analytics, ads and sound; scene 1 the main menu; scene 3 the real Floor Is Lava scene. Helpers jump,
/// wait for landings and run the clock like a player would, on the fixed step and a seeded random source.
/// </summary>
public sealed class FilFixture : MinigameSceneFixture
{
    public FilFixture(int seed = 11, Action<PlayerProfileManager>? profile = null, string adsSettingsJson = "{}", string? pattern = null)
        : base(new SceneSetup("fil", SceneIndexes.FloorIsLava, FloorIsLavaScene.SceneName, FloorIsLavaScene.Build)
        {
            AdsSettingsJson = adsSettingsJson,
            BeforeLaunch = game =>
            {
                GameController.instance = null;
                FloorIsLavaScene.Pattern = pattern ?? FloorIsLavaScene.DefaultPattern;
                // The play-the-new-minigame button has somewhere to go.
                game.Host.World.Scenes.Register(SceneIndexes.RiskyRiver, "RiskyRiver", s => StandInScene.Build(s, "Risky River"));
            },
        }, seed, null, profile)
    {
    }

    public override void Dispose()
    {
        FloorIsLavaScene.Pattern = FloorIsLavaScene.DefaultPattern;
        base.Dispose();
    }

    public CurrencyManager Wallet => GameManager.instance!.currencyManager;
    public GameController Controller => GameController.instance!;
    public Player Player => Controller.player!;
    public PlatformSpawner Spawner => Controller.platformSpawner!;
    public FloorIsLavaUIController Flow => Controller.uiController!;
    public MinigamesController Common => Controller.commonController!;
    public GameUIState State => Controller.state;
    public IReadOnlyList<string> EventNames => Analytics.Names.ToList();
    public int Count(string name) => Analytics.Names.Count(n => n == name);

    /// <summary>From the instructions through READY / GO into play, standing on the first piece.</summary>
    public void StartPlay()
    {
        Host.Run(0.4f);
        Host.Tap(new Vector2(540f, 900f));
        Assert.True(Host.RunUntil(() => State == GameUIState.inGame, 3f), "play did not start");
        Assert.True(Host.RunUntil(() => Standing, 2f), "the character is not standing on the first piece");
    }

    public bool Standing => Player.isGrounded && !Player.inLava && !Player.isRowMoving && MathF.Abs(Player.rb!.velocity.Y) < 0.05f;

    public void Press(Key key) => Host.PressKey(key);

    /// <summary>Whether there is furniture <paramref name="places"/> ahead of the character (world x 2 or 4).</summary>
    public bool FurnitureAhead(int places)
    {
        float x = 2f * places;
        var row = Spawner.allPlatformParent!;
        for (int i = 0; i < row.childCount; i++)
        {
            var c = row.GetChild(i);
            if (!c.gameObject.CompareTag(Platform.Tag)) continue;
            if (MathF.Abs(c.position.X - x) < 0.3f) return true;
        }
        return false;
    }

    /// <summary>A jump by key, then steps until the character stands again (or lands in the lava).</summary>
    public void JumpAndLand(bool single)
    {
        Press(single ? Key.Left : Key.Right);
        Assert.True(Host.RunUntil(() => Standing || Player.inLava, 3f), "the jump never came down");
        if (Player.inLava) Assert.True(Host.RunUntil(() => Standing, 4f), "the character was not put back after the lava");
        Host.Step(1);
    }

    /// <summary>A jump that lands on furniture: short if the next place holds some, else long.</summary>
    public void SafeJump()
    {
        Assert.True(Host.RunUntil(() => Standing, 3f));
        JumpAndLand(FurnitureAhead(1));
    }

    /// <summary>Moves the clock to its last moment and plays until the offer or the results are up.</summary>
    public void RunOutTheClock()
    {
        Controller.timePassed = MathF.Max(Controller.timePassed, Controller.gameTime - 0.5f);
        Assert.True(Host.RunUntil(() => State is GameUIState.showBonusScreen or GameUIState.showScoreReveal, 5f), "the round did not end");
    }

    public void Tap(Button button, float settleSeconds = 0.45f)
    {
        Host.Run(settleSeconds);
        Assert.True(button.gameObject.activeInHierarchy, $"'{button.transform.GetPath()}' is not on screen");
        Host.Tap(button.gameObject);
    }
}
