using System.Collections;
using TavroParty.Core;
using TavroParty.Costumes;
using TavroParty.Engine;
using TavroParty.Engine.Animation;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Sequences;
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

    [NonCopied] private Sequence? redSequence;
    [NonCopied] private Sequence? revertSequence;
    [NonCopied] private Sequence? endCheck;

    /// <summary>The face's tint material, whose alpha is the tint's strength.</summary>
    public RigMaterial? FaceMaterial => faceRenderer?.material;

    protected override void Awake() => SetCharacterCostume();

    /// <summary>Keeps the rig of the player's gender, removes the other, dresses it and sets the face tint.</summary>
    public void SetCharacterCostume()
    {
        var profile = GameManager.instance?.profileManager ?? PlayerProfileManager.instance;
        int gender = profile != null && profile.GetGenderID() != 0 ? 1 : 0;
        var rigs = gameObject.GetComponentsInChildren<CostumeController>(includeInactive: true);
        characterCostumeController = null;
        for (int i = 0; i < rigs.Count; i++)
        {
            if (characterCostumeController == null && rigs[i].GetGender() == gender) characterCostumeController = rigs[i];
            else GameObject.Destroy(rigs[i].gameObject);
        }
        var rig = characterCostumeController;
        if (rig == null) return;
        if (profile != null) rig.DressFrom(profile);
        rig.gameObject.SetActive(true);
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
        StopTints();
        if (FaceMaterial == null || !gameObject.activeInHierarchy) return;
        redSequence = StartSequence(Tint(1f, true));
    }

    public void RevertFaceTint()
    {
        StopTints();
        if (FaceMaterial == null || !gameObject.activeInHierarchy) return;
        revertSequence = StartSequence(Tint(0f, false));
    }

    private void StopTints()
    {
        StopSequence(redSequence);
        StopSequence(revertSequence);
        redSequence = revertSequence = null;
    }

    /// <summary>Fades the face tint to <paramref name="alpha"/>; the red one holds, then fades back out.</summary>
    private IEnumerator Tint(float alpha, bool thenRevert)
    {
        var face = FaceMaterial!;
        var from = face.color;
        var to = from.WithAlpha(alpha);
        float e = 0f;
        while ((alpha > 0f ? face.color.A < alpha : face.color.A > alpha) && e <= TintTimeout)
        {
            face.color = Color.Lerp(from, to, Math.Clamp(e / TintSeconds, 0f, 1f));
            yield return null;
            e += Time.deltaTime;
            if (e >= TintSeconds) break;
        }
        face.color = to;
        if (!thenRevert) yield break;
        yield return new WaitForSeconds(RedHoldSeconds);
        redSequence = null;
        RevertFaceTint();
    }

    /// <summary>Reports the end of play to the round controller once the character is idle again (or after 1.5 s).</summary>
    public void CheckIfCanEndGame()
    {
        StopSequence(endCheck);
        if (!gameObject.activeInHierarchy)
        {
            gameController?.AnimationFinishedAfterGameOver();
            return;
        }
        endCheck = StartSequence(EndCheck());
    }

    private IEnumerator EndCheck()
    {
        float t = 0f;
        while (true)
        {
            if (characterAnim == null || characterAnim.currentClipName == Idle) break;
            t += EndCheckStep;
            if (t > EndCheckLimit) break;
            yield return new WaitForSeconds(EndCheckStep);
        }
        endCheck = null;
        gameController?.AnimationFinishedAfterGameOver();
    }
}
