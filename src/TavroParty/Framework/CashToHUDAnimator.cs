using System.Collections;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Sequences;
using TavroParty.Engine.Timing;
using TavroParty.Engine.UI;

namespace TavroParty.Framework;

/// <summary>
/// A flight of coin (or diamond) icons into the HUD. Each time it is shown it lays out a fresh copy of its
/// icon group; a flight launches one icon every 0.1 s (all at once when sped up by a skip), then waits a
/// 2-second tail (cut short by a skip) and is complete. It ends after at most 10 s of launching plus the
/// tail, even if icons never arrive.
/// </summary>
public sealed class CashToHUDAnimator : Component
{
    public const float LaunchInterval = 0.1f;
    public const float MaxLaunchSeconds = 10f;
    public const float TailSeconds = 2f;

    /// <summary>The laid-out icon group, kept hidden; every flight flies a copy of it.</summary>
    public GameObject? moneyHolderCopy;
    public GameObject? moneyHolder;
    public bool isAnimationComplete;
    public bool hasFirstIconReachedTarget;
    public float animationSpeedMultiplier = 1f;
    [NonCopied] public List<FONMoneyInHand> cashObjects = new();
    public Transform? flightTarget;

    [NonCopied] private Sequence? flight;

    public bool isFlying => flight != null && flight.IsRunning;

    protected override void OnEnable()
    {
        animationSpeedMultiplier = 1f;
        isAnimationComplete = false;
        hasFirstIconReachedTarget = false;
        ResetCashPositions();
    }

    /// <summary>Throws away the last flight's icons and lays out a fresh copy of the group.</summary>
    public void ResetCashPositions()
    {
        StopAllSequences();
        flight = null;
        animationSpeedMultiplier = 1f;
        if (moneyHolder != null && !moneyHolder.IsDestroyed) GameObject.Destroy(moneyHolder);
        moneyHolder = null;
        cashObjects.Clear();
        if (moneyHolderCopy == null) return;
        var copy = GameObject.Instantiate(moneyHolderCopy, transform);
        copy.name = "MoneyHolder";
        copy.transform.localPosition = System.Numerics.Vector3.Zero;
        copy.transform.localRotation = 0f;
        var icons = copy.GetComponentsInChildren<FONMoneyInHand>(includeInactive: true);
        for (int i = 0; i < icons.Count; i++)
        {
            var icon = icons[i];
            icon.gameObject.SetActive(true);
            var image = icon.GetComponent<Image>();
            if (image != null) image.enabled = true;
            icon.enabled = true;
        }
        moneyHolderCopy.SetActive(false);
        copy.SetActive(true);
        moneyHolder = copy;
        cashObjects.AddRange(icons);
    }

    public void FlyCashToHUD(Transform? target)
    {
        flightTarget = target;
        if (flight != null) StopSequence(flight);
        isAnimationComplete = false;
        hasFirstIconReachedTarget = false;
        if (!gameObject.activeInHierarchy)
        {
            isAnimationComplete = true;
            return;
        }
        flight = StartSequence(Flight());
    }

    private IEnumerator Flight()
    {
        float start = Time.time;
        while (Time.time - start < MaxLaunchSeconds && cashObjects.Count > 0)
        {
            var icon = cashObjects[0];
            cashObjects.RemoveAt(0);
            if (icon != null && !icon.IsDestroyed) icon.StartMoving(flightTarget);
            // Waited out frame by frame, so a skip launches the rest on the frame it is pressed.
            float next = Time.time + LaunchInterval / animationSpeedMultiplier;
            while (Time.time < next && animationSpeedMultiplier <= 1f) yield return null;
        }
        float tailStart = Time.time;
        while (Time.time - tailStart < TailSeconds && animationSpeedMultiplier <= 1f) yield return null;
        isAnimationComplete = true;
    }

    /// <summary>The skip buttons speed the flight up (0 is taken as 1).</summary>
    public void SetAnimationSpeedMultiplier(float multiplier) => animationSpeedMultiplier = multiplier == 0f ? 1f : multiplier;

    public bool GetIsAnimationComplete() => isAnimationComplete;

    public bool GetHasFirstIconReachedTarget() => hasFirstIconReachedTarget;

    public void HandleFirstIconReachedTarget() => hasFirstIconReachedTarget = true;
}
