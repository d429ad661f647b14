using System.Numerics;
using TavroParty.Core;
using TavroParty.Engine;
using TavroParty.Engine.Animation;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Physics;
using TavroParty.Engine.Rendering;
using TavroParty.Engine.Timing;
using TavroParty.Framework;
using TavroParty.Services;

namespace TavroParty.Minigames.RiskyRiver;

/// <summary>
/// Anything that floats down the river toward the character: an animal that keeps its lane, one that
/// changes lane halfway, an attack ring or a gold watch. The round controller places a free one at the top
/// of a lane; from then on it floats down by itself, gives the combo step once an animal has passed the
/// character untouched, reports its one contact with the character, and goes back to the pool 15 units on.
/// Distances are measured from the right lane's spawn point, so a left-lane element is a little "along"
/// from the start.
/// </summary>
public sealed class RRSpawnElement : Component, ITriggerEnter2D
{
    public enum Type
    {
        EnemyStatic = 0,
        EnemyLaneChanger = 1,
        PlayerAttackRing = 2,
        GoldWatch = 3,
    }

    public enum Animal
    {
        None = 0,
        Shark = 1,
        Alligator = 2,
        Hippo = 3,
    }

    public enum AnimationParameters
    {
        animationSpeed = 0,
    }

    public const float TIME_TO_LERP_TEXTURE = 1f;
    public const float ATTACK_RING_DURATION = 5f;
    public const float DISTANCE_TO_DEACTIVATE = 15f;
    public const float DISTANCE_TO_SCREEN_END = 9f;
    public const float DISTANCE_TO_LANE_SWITCH = 4.5f;
    public const float UNDER_WATER_Z = 1f;
    public const float Z_ROTATION = 90f;
    public const string PlayerTag = "RRPlayer";
    /// <summary>How long an animal takes to rise out of the water when it appears.</summary>
    public const float SurfaceSeconds = 0.22f;
    public const float ZapSeconds = 0.45f;

    public Animal animalType;
    public Type elementType;
    public RRGameManager? gameManager;
    public Lane currentLane;
    public Animator? animator;
    public Vector3 spawnPosition;
    public Transform? trailEffect;
    public MaterialRenderer? renderer;
    public Texture? mainTexture;
    public Texture? secTexture;
    public Color normalColor = Color.White;
    public Color angerColor = Color.FromHex("#FF3030");
    public Color switchColorTo = Color.FromHex("#FF3030");
    public float colorTimeElapsed;
    public float spawnTimeElapsed;
    public float distanceElapsed;
    public bool hasSwitchedLane;
    public bool isElementCollided;
    public bool hasComboPointsGiven;

    /// <summary>The picture that rises out of the water and spins away when zapped (the element's child).</summary>
    public Transform? body;
    /// <summary>The electric burst shown over a zapped animal.</summary>
    public GameObject? zapEffect;

    [NonCopied] private bool animatorLooked;
    [NonCopied] private float surfaceTime;
    [NonCopied] private float zapTime = -1f;
    [NonCopied] private Action? levelTrail;

    private static readonly string AnimationSpeedParameter = nameof(AnimationParameters.animationSpeed);
    private static readonly string EnemiesSpawnedEvent = AnalyticsManager.MinigameEventName(Constants.AnalyticEvents.NoOfEnemiesSpawned, MiniGame.RiskyRiver);

    public bool isAnimal => IsAnimal(elementType);

    public static bool IsAnimal(Type type) => type is Type.EnemyStatic or Type.EnemyLaneChanger;

    /// <summary>Binds the clips and makes the lane change's callback while the element waits in the pool.</summary>
    public void PrepareKept()
    {
        levelTrail ??= LevelTrail;
        if (!animatorLooked)
        {
            animator ??= GetComponentInChildren<Animator>(includeInactive: true);
            animatorLooked = true;
        }
        animator?.Rebind();
        // Its swim-speed parameter is made now; a spawn only changes its value.
        animator?.SetFloat(AnimationSpeedParameter, 1f);
    }

    public void Spawn(RRGameManager manager, Lane lane)
    {
        spawnPosition = transform.position;
        gameManager = manager;
        currentLane = lane;
        hasSwitchedLane = isElementCollided = hasComboPointsGiven = false;
        distanceElapsed = 0f;
        surfaceTime = 0f;
        zapTime = -1f;
        switchColorTo = angerColor;
        SetDefaultTexture();
        if (trailEffect != null) trailEffect.localRotation = 0f;
        if (body != null)
        {
            body.localRotation = 0f;
            body.localScale = new Vector3(0.35f, 0.35f, 1f);
        }
        zapEffect?.SetActive(false);
        gameObject.SetActive(true);
        if (!isAnimal) return;
        if (!animatorLooked)
        {
            animator ??= GetComponentInChildren<Animator>(includeInactive: true);
            animatorLooked = true;
        }
        animator?.SetFloat(AnimationSpeedParameter, manager.gameSpeed / manager.DEFAULT_ZONE_SPEED);
        AnalyticsManager.instance?.LogCustomEvent(EnemiesSpawnedEvent);
    }

    public void ResetSpawnPosition() => transform.position = spawnPosition;

    /// <summary>A lane changer wears its own look (the second texture) so a player can tell it will cross.</summary>
    public void SetDefaultTexture()
    {
        if (elementType != Type.EnemyLaneChanger || renderer?.material == null) return;
        renderer.material.mainTexture = mainTexture;
        renderer.material.secondTexture = secTexture;
    }

    protected override void Update()
    {
        var gm = gameManager;
        if (gm == null || gm.currentGameState != GameplayState.Running) return;
        float dt = Time.deltaTime;
        Surface(dt);
        ProcessElementMovement();
        if (zapTime >= 0f) ZapAnimation(dt);
    }

    /// <summary>One frame of floating: pass bonus, pooling, the one lane change, or a step downstream.</summary>
    public void ProcessElementMovement()
    {
        var gm = gameManager;
        if (gm == null) return;
        var t = transform;
        var pos = t.position;
        distanceElapsed = Vector3.Distance(gm.enemySpawnPosition, pos);

        if (distanceElapsed >= DISTANCE_TO_SCREEN_END && !hasComboPointsGiven && isAnimal && !isElementCollided)
        {
            hasComboPointsGiven = true;
            gm.AnimalPassed();
        }
        if (distanceElapsed >= DISTANCE_TO_DEACTIVATE)
        {
            ResetSpawnPosition();
            gameObject.SetActive(false);
            return;
        }
        if (elementType == Type.EnemyLaneChanger && distanceElapsed >= DISTANCE_TO_LANE_SWITCH && !hasSwitchedLane)
        {
            var target = new Vector3(-pos.X, pos.Y, pos.Z);
            if (trailEffect != null) trailEffect.localRotation = target.X > 0f ? -Z_ROTATION : Z_ROTATION;
            levelTrail ??= LevelTrail;
            gm.ChangeLane(t, target, gm.laneSwitchTime, levelTrail, null);
            hasSwitchedLane = true;
            return;
        }
        if (gm.IsChangingLane(t)) return;
        t.position = pos + new Vector3(0f, -gm.gameSpeed * Time.deltaTime, 0f);
    }

    private void LevelTrail()
    {
        if (trailEffect != null) trailEffect.localRotation = 0f;
    }

    /// <summary>Rises out of the water just after it appears, so it never pops into view.</summary>
    private void Surface(float dt)
    {
        if (body == null || surfaceTime >= SurfaceSeconds || zapTime >= 0f) return;
        surfaceTime += dt;
        float k = Easing.Evaluate(Ease.OutBack, Math.Clamp(surfaceTime / SurfaceSeconds, 0f, 1f));
        float s = 0.35f + 0.65f * k;
        body.localScale = new Vector3(s, s, 1f);
    }

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (isElementCollided || other.gameObject.tag != PlayerTag) return;
        var gm = gameManager;
        if (gm == null || gm.currentGameState != GameplayState.Running) return;
        isElementCollided = true;
        switch (elementType)
        {
            case Type.EnemyStatic:
            case Type.EnemyLaneChanger:
                var p = transform.position;
                transform.position = new Vector3(p.X, p.Y, UNDER_WATER_Z);
                gm.EnemyCollision(this);
                break;
            case Type.PlayerAttackRing:
                gameObject.SetActive(false);
                gm.AttackRingCollision();
                break;
            case Type.GoldWatch:
                gm.GoldWatchCollision(this);
                break;
        }
    }

    /// <summary>Zapped by the attack ring: a burst of sparks, then the animal spins and shrinks under the water.</summary>
    public void Zap()
    {
        zapTime = 0f;
        zapEffect?.SetActive(true);
    }

    private void ZapAnimation(float dt)
    {
        zapTime += dt;
        float k = Math.Clamp(zapTime / ZapSeconds, 0f, 1f);
        if (body != null)
        {
            body.localRotation = 540f * k;
            float s = 1f - 0.85f * k;
            body.localScale = new Vector3(s, s, 1f);
        }
        if (k >= 1f) zapEffect?.SetActive(false);
    }
}
