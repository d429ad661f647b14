using System.Numerics;
using TavroParty.Core;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Storage;
using TavroParty.Framework;
using TavroParty.Minigames.RiskyRiver;
using TavroParty.Scenes;
using TavroParty.Tests.Support;

namespace TavroParty.Tests.RiskyRiver;

/// <summary>
/// A launched game at rank 6 whose scene 4 is the real Risky River scene: scene 0 holds the persistent root
/// with recording analytics, the ads layer and the sound manager; scene 1 is the game's main menu. Helpers
/// start play as a player does, put elements on the river where a test wants them and step the fixed frame.
/// </summary>
public sealed class RRFixture : MinigameSceneFixture
{
    public const float Step = 1f / 60f;

    public RRFixture(int seed = 11, Action<PlayerProfileManager>? profile = null, IPreferenceStore? store = null)
        : base(new SceneSetup("rr", SceneIndexes.RiskyRiver, RiskyRiverScene.SceneName, RiskyRiverScene.Build)
        {
            BeforeLaunch = game =>
            {
                GameStartup.SeedStartRank(game.Store, 6);
                game.Host.StepSeconds = Step;
            },
        }, seed, store, profile)
    {
    }

    public RRGameManager GM => GameObject.FindObjectOfType<RRGameManager>(includeInactive: true)!;
    public RRPlayerController Player => GameObject.FindObjectOfType<RRPlayerController>(includeInactive: true)!;
    public RREnvironmentController Environment => GameObject.FindObjectOfType<RREnvironmentController>(includeInactive: true)!;
    public GameUI UI => GameObject.FindObjectOfType<GameUI>(includeInactive: true)!;
    public MinigamesController Common => GameObject.FindObjectOfType<MinigamesController>(includeInactive: true)!;
    public RRAttackRingTutorialPopup Tutorial => GameObject.FindObjectOfType<RRAttackRingTutorialPopup>(includeInactive: true)!;

    /// <summary>A tap on the river, away from every button.</summary>
    public static readonly Vector2 RiverPoint = new(540f, 900f);

    /// <summary>From the instructions: a tap, READY, GO, play.</summary>
    public void StartPlay()
    {
        Host.Run(0.3f);
        Host.Tap(RiverPoint);
        Assert.True(Host.RunUntil(() => GM.currentGameState == GameplayState.Running, 3f), "READY / GO did not start play");
    }

    /// <summary>Nothing comes down the river by itself: the schedule is pushed out of reach.</summary>
    public void QuietRiver()
    {
        var gm = GM;
        gm.animalsSpawnRate = 1e6f;
        gm.goldWatchSpawnTime = 1e6f;
        gm.timeElapsedAttackRingSpawn = -1e6f;
        gm.isPlayerInvincible = true;
        Environment.timeToSpawnBushes = 1e6f;
    }

    /// <summary>Spawns one element of a kind in a lane now, as the schedule would.</summary>
    public RRSpawnElement Spawn(RRSpawnElement.Type type, Lane lane, float y = 3.5f)
    {
        var gm = GM;
        var before = Active();
        gm.SpawnElement(type, lane);
        RRSpawnElement? spawned = null;
        foreach (var e in gm.spawnElements)
            if (e.gameObject.activeSelf && !before.Contains(e)) spawned = e;
        Assert.NotNull(spawned);
        if (y != 3.5f)
        {
            var p = spawned!.transform.position;
            spawned.transform.position = new Vector3(p.X, y, p.Z);
        }
        return spawned!;
    }

    public HashSet<RRSpawnElement> Active()
    {
        var set = new HashSet<RRSpawnElement>();
        foreach (var e in GM.spawnElements)
            if (e.gameObject.activeSelf) set.Add(e);
        return set;
    }

    /// <summary>Puts the character at rest in a lane.</summary>
    public void PutPlayerIn(Lane lane)
    {
        var p = Player;
        p.currentLane = lane;
        p.isPlayerSwitching = false;
        p.SetDefaultPosition();
    }

    public int Points => GM.playerPoints;
}
