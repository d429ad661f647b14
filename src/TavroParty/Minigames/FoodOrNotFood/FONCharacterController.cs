using TavroParty.Core;
using TavroParty.Costumes;
using TavroParty.Engine;
using TavroParty.Engine.Animation;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Timing;

namespace TavroParty.Minigames.FoodOrNotFood;

/// <summary>
/// The eating character, dressed in the player's outfit: it turns to eat from the side an item came from,
/// gets angry (with a red face, tinted for its skin tone) at anything that is not food, and tells the
/// round controller when its reaction at the end of play is over, at most 1.5 s after the end.
/// </summary>
public sealed class FONCharacterController : Component
{
    public const string EatingRight = "EatingRight";
    public const string EatingLeft = "EatingLeft";
    public const string Angry = "Angry";
    public const string Idle = "Idle";
    public const float TintSeconds = 0.2f;
    public const float RedHoldSeconds = 0.4f;
    public const float TintTimeout = 10f;
    public const float EndCheckStep = 0.5f;
    public const float EndCheckLimit = 1.5f;

    public FONGameController? gameController;
    public CostumeSpriteRenderer? faceRenderer;
    public Color redColorForWhiteSkin = Color.FromHex("#FF5A5A");
    public Color redColorForMixedSkin = Color.FromHex("#F0453A");
    public Color redColorForDarkSkin = Color.FromHex("#D8302A");
    public CostumeController? characterCostumeController;
    public Animator? characterAnim;
    /// <summary>Name of the clip playing (layer 0), as last read.</summary>
    public string clipInfo = "";
    public string angryFaceTintSequence = "AngryFaceTintSequence";
    public string faceTintRevertSequence = "FaceTintRevertSequence";

    [NonCopied] private bool endChecking;
    [NonCopied] private float endCheckElapsed;
    [NonCopied] private float endCheckAt;

    // The face tint is stepped here each frame rather than by a timed sequence: it changes on every bite,
    // and a new sequence each time would make garbage during play.
    private enum TintPhase { None, Fading, Holding }
    [NonCopied] private TintPhase tintPhase;
    [NonCopied] private Color tintTo;
    [NonCopied] private Color tintFrom;
    [NonCopied] private float tintAlpha;
    [NonCopied] private float tintElapsed;
    [NonCopied] private bool tintThenRevert;
    [NonCopied] private float holdUntil;

    /// <summary>The face's tint material, whose alpha is the tint's strength.</summary>
    public RigMaterial? FaceMaterial => faceRenderer?.material;

    protected override void Awake() => SetCharacterCostume();

    /// <summary>Keeps the rig of the player's gender, removes the other, dresses it and sets the face tint.</summary>
    public void SetCharacterCostume()
    {
        var profile = GameManager.instance?.profileManager ?? PlayerProfileManager.instance;
        var rig = characterCostumeController = PlayerRig.Keep(gameObject, profile);
        if (rig == null) return;
        faceRenderer = rig.GetFaceSkinRenderer();
        characterAnim = rig.GetComponent<Animator>();

        var face = FaceMaterial;
        if (face == null) return;
        int tone = profile?.GetSkinToneID() ?? 0;
        var red = tone switch
        {
            0 => redColorForWhiteSkin,
            1 => redColorForMixedSkin,
            2 => redColorForDarkSkin,
            _ => face.color,
        };
        face.color = red.WithAlpha(0f);
    }

    protected override void Update() => clipInfo = characterAnim?.currentClipName ?? "";

    public void RunAnim(string trigger)
    {
        characterAnim?.SetTrigger(trigger);
        if (trigger == Angry) TurnFaceRedMomentarily();
        else RevertFaceTint();
    }

    public void EatRight() => RunAnim(EatingRight);

    public void EatLeft() => RunAnim(EatingLeft);

    public void GetAngry() => RunAnim(Angry);

    public void TurnFaceRedMomentarily()
    {
        tintPhase = TintPhase.None;
        if (FaceMaterial == null || !gameObject.activeInHierarchy) return;
        BeginTint(1f, true);
    }

    public void RevertFaceTint()
    {
        tintPhase = TintPhase.None;
        if (FaceMaterial == null || !gameObject.activeInHierarchy) return;
        BeginTint(0f, false);
    }

    /// <summary>Fades the face tint to <paramref name="alpha"/> over <see cref="TintSeconds"/>; the red one holds, then fades back out.</summary>
    private void BeginTint(float alpha, bool thenRevert)
    {
        var face = FaceMaterial!;
        tintFrom = face.color;
        tintTo = tintFrom.WithAlpha(alpha);
        tintAlpha = alpha;
        tintElapsed = 0f;
        tintThenRevert = thenRevert;
        tintPhase = TintPhase.Fading;
        if (TintStillToGo(face)) face.color = tintFrom;
        else EndFade(face);
    }

    private bool TintStillToGo(RigMaterial face) =>
        (tintAlpha > 0f ? face.color.A < tintAlpha : face.color.A > tintAlpha) && tintElapsed <= TintTimeout;

    private void EndFade(RigMaterial face)
    {
        face.color = tintTo;
        if (tintThenRevert)
        {
            tintPhase = TintPhase.Holding;
            holdUntil = Time.time + RedHoldSeconds;
        }
        else tintPhase = TintPhase.None;
    }

    /// <summary>One frame of the tint, after the frame's updates, where a timed sequence would have moved it.</summary>
    protected override void LateUpdate()
    {
        if (endChecking && Time.time >= endCheckAt) EndCheck();
        var face = FaceMaterial;
        if (tintPhase == TintPhase.None || face == null) return;
        if (tintPhase == TintPhase.Holding)
        {
            if (Time.time >= holdUntil) RevertFaceTint();
            return;
        }
        tintElapsed += Time.deltaTime;
        if (tintElapsed >= TintSeconds || !TintStillToGo(face)) EndFade(face);
        else face.color = Color.Lerp(tintFrom, tintTo, Math.Clamp(tintElapsed / TintSeconds, 0f, 1f));
    }

    // A hidden character stops its tint where it is, as a stopped sequence would.
    protected override void OnDisable()
    {
        tintPhase = TintPhase.None;
        endChecking = false;
    }

    /// <summary>Reports the end of play to the round controller once the character is idle again (or after 1.5 s).</summary>
    public void CheckIfCanEndGame()
    {
        endChecking = false;
        if (!gameObject.activeInHierarchy)
        {
            gameController?.AnimationFinishedAfterGameOver();
            return;
        }
        endChecking = true;
        endCheckElapsed = 0f;
        EndCheck();
    }

    /// <summary>One look at the reaction: over (or too long) ends play, else it looks again <see cref="EndCheckStep"/> later.</summary>
    private void EndCheck()
    {
        if (characterAnim != null && characterAnim.currentClipName != Idle)
        {
            endCheckElapsed += EndCheckStep;
            if (endCheckElapsed <= EndCheckLimit)
            {
                endCheckAt = Time.time + EndCheckStep;
                return;
            }
        }
        endChecking = false;
        gameController?.AnimationFinishedAfterGameOver();
    }
}
