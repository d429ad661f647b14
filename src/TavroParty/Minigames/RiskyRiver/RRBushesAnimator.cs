using System.Numerics;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Rendering;
using TavroParty.Engine.Timing;
using TavroParty.Framework;

namespace TavroParty.Minigames.RiskyRiver;

/// <summary>
/// One bush on a bank: it floats down with the river and, until it reaches the curve's end, drifts outward
/// onto the bank, as things seem to spread when they come closer. It wears the banks' current look.
/// </summary>
public sealed class RRBushesAnimator : Component
{
    public const float DISTANCE_TO_DEACTIVATE = 15f;
    /// <summary>
    /// The outward drift per unit of river speed, in units per second: the step the bushes were tuned with
    /// (0.0005 × 9.25 per frame), taken at 60 frames a second so the look is the same at any frame rate.
    /// </summary>
    public const float SidewaysDriftPerSpeed = 0.0005f * 9.25f * 60f;

    public RRGameManager? gameManager;
    public RREnvironmentController? environmentController;
    public Lane lane;
    public List<MaterialRenderer> renderes = new();
    public Vector3 bushesCurveEnd;
    public Vector3 spawnPosition;
    public float distanceElapsed;

    [NonCopied] private RREnvironmentController? listened;

    protected override void Awake()
    {
        // The scene gives each bush its renderers, so a bush first shown mid-round looks for nothing.
        if (renderes.Count > 0) return;
        var own = gameObject.GetComponentsInChildren<MaterialRenderer>(includeInactive: true);
        for (int i = 0; i < own.Count; i++) renderes.Add(own[i]);
    }

    protected override void Start()
    {
        environmentController ??= GameObject.FindObjectOfType<RREnvironmentController>();
        if (environmentController != null) Listen(environmentController);
        if (spawnPosition == Vector3.Zero) spawnPosition = transform.position;
    }

    /// <summary>Follows the banks' looks; the banks call it for every bush before play, shown or not.</summary>
    public void Listen(RREnvironmentController environment)
    {
        if (listened == environment) return;
        if (listened != null)
        {
            listened.textureUpdateEvent -= HandleTextureUpdate;
            listened.textureFloatPropertyUpdateEvent -= HandleFloatPropertyUpdate;
        }
        environmentController = environment;
        environment.textureUpdateEvent += HandleTextureUpdate;
        environment.textureFloatPropertyUpdateEvent += HandleFloatPropertyUpdate;
        listened = environment;
    }

    protected override void OnDestroy()
    {
        if (listened == null) return;
        listened.textureUpdateEvent -= HandleTextureUpdate;
        listened.textureFloatPropertyUpdateEvent -= HandleFloatPropertyUpdate;
        listened = null;
    }

    public void Spawn(Lane bank, Vector3 curveEnd)
    {
        lane = bank;
        bushesCurveEnd = curveEnd;
        spawnPosition = transform.position;
        distanceElapsed = 0f;
        gameObject.SetActive(true);
    }

    public void HandleTextureUpdate(int property, Texture? texture)
    {
        for (int i = 0; i < renderes.Count; i++) RREnvironmentController.SetTexture(renderes[i].material, property, texture);
    }

    public void HandleFloatPropertyUpdate(int property, float value)
    {
        for (int i = 0; i < renderes.Count; i++) RREnvironmentController.SetFloat(renderes[i].material, property, value);
    }

    protected override void Update()
    {
        var gm = gameManager;
        if (gm == null || gm.currentGameState != GameplayState.Running) return;
        var t = transform;
        var p = t.position;
        distanceElapsed = Vector3.Distance(spawnPosition, p);
        if (distanceElapsed >= DISTANCE_TO_DEACTIVATE)
        {
            t.position = spawnPosition;
            gameObject.SetActive(false);
            return;
        }
        float dt = Time.deltaTime;
        float drift = gm.gameSpeed * SidewaysDriftPerSpeed * dt;
        float x = p.X;
        if (lane == Lane.Right && x < bushesCurveEnd.X) x = MathF.Min(x + drift, bushesCurveEnd.X);
        else if (lane == Lane.Left && x > -bushesCurveEnd.X) x = MathF.Max(x - drift, -bushesCurveEnd.X);
        t.position = new Vector3(x, p.Y - gm.gameSpeed * dt, p.Z);
    }
}
