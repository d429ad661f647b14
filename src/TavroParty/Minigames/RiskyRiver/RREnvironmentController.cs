/*
 * Keeps the river banks' look in step with the game manager's zone event and sends bushes down
 * them during play. Start resolves the property ids, subscribes and applies the normal look. After
 * that, a nonzero zone event loads the next look into the second texture slot and runs CrossFade,
 * which raises the blend and then moves that look into the main slot. Textures and blend go to the
 * land, the hedge and the listed bush renderers, and out through two events. Update separately
 * runs the bush spawn timer, which draws on a fixed set of inactive bushes.
 */
using System.Collections;
using System.Numerics;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Randomness;
using TavroParty.Engine.Rendering;
using TavroParty.Engine.Sequences;
using TavroParty.Engine.Timing;
using TavroParty.Framework;

namespace TavroParty.Minigames.RiskyRiver;

/// <summary>
/// The banks and their bushes: at every zone change they cross-fade in 2 s to the next look (normal, then
/// yellow, then pink, then normal again) through the materials' second texture and blend factor, and while
/// play runs bushes drift down both banks, about six spawns in ten putting one on each bank.
/// </summary>
public sealed class RREnvironmentController : Component
{
    public const string MainTexProperty = "_MainTex";
    public const string SecTexProperty = "_SecTex";
    public const string BlendProperty = "_Blend";
    public const float BushSpawnSeconds = 0.8f;
    public const float SecondBushChance = 0.6f;

    public RRGameManager? gameManager;
    public MaterialRenderer? waterRenderer;
    public MaterialRenderer? landRenderer;
    /// <summary>
    /// The hedge strip along the banks, whose vertical texture offset Update copies from the land;
    /// the separate bushes are in bushesRenderer.
    /// </summary>
    public MaterialRenderer? bushRenderer;
    public MaterialRenderer[] bushesRenderer = Array.Empty<MaterialRenderer>();
    public Texture? normalLandTexture;
    public Texture? normalBushesTexture;
    public Texture? yellowLandTexture;
    public Texture? yellowBushesTexture;
    public Texture? pinkLandTexture;
    public Texture? pinkBushesTexture;
    public Transform? bushesStartPoint;
    public Transform? bushesCurveEnd;
    public RRBushesAnimator[] spawnElements = Array.Empty<RRBushesAnimator>();
    /// <summary>
    /// Raised with a property id and the new texture, so a listener has to compare the id with
    /// mainTextureID or secTextureID to know which slot changed.
    /// </summary>
    public event Action<int, Texture?>? textureUpdateEvent;
    public event Action<int, float>? textureFloatPropertyUpdateEvent;
    public int mainTextureID;
    public int secTextureID;
    public int blendID;
    /// <summary>
    /// Index of the look, not the river's zone number: 0 normal, 1 yellow, 2 pink. It names the
    /// look being faded to as soon as a fade is requested, before the blend has moved.
    /// </summary>
    public int currentZone;
    public float timeToSpawnBushes = BushSpawnSeconds;
    public float timeElapsedBuhsesSpawn;
    public float timeToLerpTexture = 2f;

    [NonCopied] private RRGameManager? listened;
    /// <summary>
    /// Raised when a CrossFade run begins and lowered when it finishes; a run that is stopped
    /// midway skips the lowering, so whoever stops it must reset the count.
    /// </summary>
    [NonCopied] private int runningFades;
    // Fades can overlap (a zone change during a fade); two are kept, so a zone change makes no garbage.
    [NonCopied] private readonly List<KeptSequence> fades = new(2);

    /// <summary>Cross-fades under way (a zone change during a fade starts a second one).</summary>
    public int RunningFades => runningFades;

    /// <summary>The ids the materials' properties go by.</summary>
    public static int PropertyToID(string property) => property switch
    {
        MainTexProperty => 1,
        SecTexProperty => 2,
        BlendProperty => 3,
        _ => 0,
    };

    /// <summary>Sets a texture property ("_MainTex" or "_SecTex") on a material.</summary>
    public static void SetTexture(Material? material, int property, Texture? texture)
    {
        // An id matching neither slot, such as the 0 given for an unknown name, changes nothing.
        if (material == null) return;
        if (property == PropertyToID(MainTexProperty)) material.mainTexture = texture;
        else if (property == PropertyToID(SecTexProperty)) material.secondTexture = texture;
    }

    /// <summary>Sets a float property ("_Blend") on a material.</summary>
    public static void SetFloat(Material? material, int property, float value)
    {
        if (material != null && property == PropertyToID(BlendProperty)) material.blend = value;
    }

    protected override void Start()
    {
        // The ids must be set before SetDefaultTextures, because SetTexture and SetFloat ignore an
        // id that is still 0.
        mainTextureID = PropertyToID(MainTexProperty);
        secTextureID = PropertyToID(SecTexProperty);
        blendID = PropertyToID(BlendProperty);
        while (fades.Count < 2) fades.Add(new KeptSequence(this, CrossFade));
        // Done before SetDefaultTextures below, so a bush that subscribes here also receives the
        // first texture and blend events.
        for (int i = 0; i < spawnElements.Length; i++) spawnElements[i]?.Listen(this);
        gameManager ??= GameObject.FindObjectOfType<RRGameManager>();
        if (gameManager != null && listened != gameManager)
        {
            gameManager.zoneUpdateEvent += ZoneUpdateHandler;
            listened = gameManager;
        }
        // Applied directly as well, since the manager's zone 0 event may have been raised before
        // this component subscribed.
        SetDefaultTextures();
        timeToSpawnBushes = BushSpawnSeconds;
        timeElapsedBuhsesSpawn = 0f;
    }

    protected override void OnDestroy()
    {
        // Unsubscribes from the manager recorded in listened, which stays right even if the public
        // gameManager field has since been reassigned.
        if (listened != null) listened.zoneUpdateEvent -= ZoneUpdateHandler;
        listened = null;
    }

    public void SetDefaultTextures()
    {
        SetTexture(landRenderer?.material, mainTextureID, normalLandTexture);
        SetTexture(bushRenderer?.material, mainTextureID, normalBushesTexture);
        ChangeBushesTexture(MainTexProperty, normalBushesTexture);
        textureUpdateEvent?.Invoke(mainTextureID, normalBushesTexture);
        SetBlend(0f);
        currentZone = 0;
    }

    /// <summary>
    /// Zone 0 means a new round. Other numbers just advance the look by one step, whatever their
    /// value: zones 2, 3, 4 and 5 give yellow, pink, normal and yellow.
    /// </summary>
    public void ZoneUpdateHandler(int zone)
    {
        if (zone == 0)
        {
            // A new round snaps back to the normal look; a fade still running would paint over it.
            StopAllSequences();
            // The stopped fades will not reach their own decrement, so the count is cleared by
            // hand.
            runningFades = 0;
            SetDefaultTextures();
            return;
        }
        Texture? land, bushes;
        switch (currentZone)
        {
            case 0: land = yellowLandTexture; bushes = yellowBushesTexture; currentZone = 1; break;
            case 1: land = pinkLandTexture; bushes = pinkBushesTexture; currentZone = 2; break;
            default: land = normalLandTexture; bushes = normalBushesTexture; currentZone = 0; break;
        }
        // The next look goes into the second slot while the main slot keeps the current one,
        // giving the fade both ends to blend between.
        SetTexture(landRenderer?.material, secTextureID, land);
        SetTexture(bushRenderer?.material, secTextureID, bushes);
        ChangeBushesTexture(SecTexProperty, bushes);
        textureUpdateEvent?.Invoke(secTextureID, bushes);
        if (!gameObject.activeInHierarchy) return;
        KeptSequence? fade = null;
        // Takes the first idle kept sequence; if all are busy, the list grows by one and that
        // sequence stays for later fades.
        for (int i = 0; i < fades.Count && fade == null; i++) if (!fades[i].IsRunning) fade = fades[i];
        if (fade == null) fades.Add(fade = new KeptSequence(this, CrossFade));
        fade.Run();
    }

    /// <summary>One run a zone change, on a kept sequence.</summary>
    private IEnumerator CrossFade()
    {
        // The loop lets one enumerator serve many fades: after yielding Done it goes back to the
        // top for its next run.
        while (true)
        {
            runningFades++;
            float t = 0f;
            while (t < timeToLerpTexture)
            {
                t += Time.deltaTime;
                // With 2 s to fade, 0.5 s elapsed gives a blend of 0.25. The last frame usually
                // overshoots, so the value is capped at 1.
                SetBlend(MathF.Min(t / timeToLerpTexture, 1f));
                yield return null;
            }
            var landMat = landRenderer?.material;
            var bushMat = bushRenderer?.material;
            // The second texture must reach the main slot before the blend drops to 0, or the old
            // look would flash back.
            SetTexture(landMat, mainTextureID, landMat?.secondTexture);
            SetTexture(bushMat, mainTextureID, bushMat?.secondTexture);
            // Without a hedge texture to go by, the look is taken from the first bush renderer
            // that has one.
            var bushes = bushMat?.secondTexture ?? SecondOfBushes();
            ChangeBushesTexture(MainTexProperty, bushes);
            textureUpdateEvent?.Invoke(mainTextureID, bushes);
            SetBlend(0f);
            runningFades--;
            yield return KeptSequence.Done;
        }
    }

    private Texture? SecondOfBushes()
    {
        for (int i = 0; i < bushesRenderer.Length; i++)
            if (bushesRenderer[i]?.material?.secondTexture is { } t) return t;
        return null;
    }

    /// <summary>
    /// Sends one blend value to land, hedge, bushes and listeners together, so they stay at the
    /// same point of the fade.
    /// </summary>
    private void SetBlend(float blend)
    {
        SetFloat(landRenderer?.material, blendID, blend);
        SetFloat(bushRenderer?.material, blendID, blend);
        ChangeBushesBlend(blend);
        textureFloatPropertyUpdateEvent?.Invoke(blendID, blend);
    }

    public void ChangeBushesTexture(string property, Texture? texture)
    {
        int id = PropertyToID(property);
        for (int i = 0; i < bushesRenderer.Length; i++) SetTexture(bushesRenderer[i]?.material, id, texture);
    }

    public void ChangeBushesBlend(float blend)
    {
        for (int i = 0; i < bushesRenderer.Length; i++) SetFloat(bushesRenderer[i]?.material, blendID, blend);
    }

    protected override void Update()
    {
        // The hedge along the outer edges travels with the banks.
        if (bushRenderer?.material is { } hedge && landRenderer?.material is { } land)
            hedge.textureOffset = new Vector2(hedge.textureOffset.X, land.textureOffset.Y);
        // Outside running play the timer holds its value, so a pause neither spawns bushes nor
        // loses the time already counted.
        if (gameManager == null || gameManager.currentGameState != GameplayState.Running) return;
        timeElapsedBuhsesSpawn += Time.deltaTime;
        if (timeElapsedBuhsesSpawn <= timeToSpawnBushes) return;
        var lane = Rand.value <= 0.5f ? Lane.Right : Lane.Left;
        SpawnElement(lane);
        // A second, independent draw, so a spawn tick asks for 1.6 bushes on average.
        if (Rand.value < SecondBushChance) SpawnElement(RRGameManager.GetOtherLane(lane));
        // Any overshoot past 0.8 s is dropped rather than carried over, and the timer restarts
        // even if no bush was free.
        timeElapsedBuhsesSpawn = 0f;
    }

    /// <summary>A free bush of that bank, placed where bushes come in (the left bank mirrors x).</summary>
    public void SpawnElement(Lane lane)
    {
        if (bushesStartPoint == null || bushesCurveEnd == null) return;
        RRBushesAnimator? bush = null;
        for (int i = spawnElements.Length - 1; i >= 0; i--)
        {
            var b = spawnElements[i];
            // Bushes belong to one bank, so an idle bush of the other lane is not borrowed; with
            // none free the spawn is skipped.
            if (b != null && b.lane == lane && !b.gameObject.activeSelf) { bush = b; break; }
        }
        if (bush == null) return;
        var start = bushesStartPoint.position;
        if (lane == Lane.Left) start = new Vector3(-start.X, start.Y, start.Z);
        // Depth stays the bush's own. A start x of 3 becomes -3 on the left bank, while the curve
        // end is passed on unmirrored along with the lane.
        bush.transform.position = new Vector3(start.X, start.Y, bush.transform.position.Z);
        bush.Spawn(lane, bushesCurveEnd.position);
    }
}
