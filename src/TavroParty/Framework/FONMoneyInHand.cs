using System.Numerics;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Timing;

namespace TavroParty.Framework;

/// <summary>
/// A flying cash (or diamond) icon of the coin flights. Launched, it flies to its own target (the HUD's
/// icon, set when built) or else to the one it is given, speeding up as it goes, straightening and
/// optionally shrinking; on arrival it tells the <see cref="CashToHUDAnimator"/> above it and hides.
/// </summary>
public sealed class FONMoneyInHand : Component
{
    /// <summary>Seconds after which the flight's step covers all the remaining way.</summary>
    public const float ArrivalSeconds = 5f;
    public const float ScaleSeconds = 0.85f;
    public const float ArrivalDistance = 0.02f;

    public bool canMove;
    public float speed = 1f;
    public float startTime;
    public float journeyLength;
    public Transform? target;
    public bool dontRotate;
    public bool doScale;
    public Vector3 defaultScale = new(1.4f, 1.4f, 1.4f);
    public Vector3 targetScale = new(0.7f, 0.7f, 0.7f);
    public Vector2 defaultPosition;
    public float defaultRotation;
    public Vector3 initialPosition;

    protected override void Awake()
    {
        if (transform is RectTransform rt) defaultPosition = rt.anchoredPosition;
        defaultRotation = transform.localRotation;
        defaultScale = transform.localScale;
        initialPosition = transform.position;
    }

    protected override void Start() => canMove = false;

    public void StartMoving(Transform? givenTarget)
    {
        target ??= givenTarget;
        if (target == null) return;
        initialPosition = transform.position;
        startTime = Time.time;
        journeyLength = Vector3.Distance(Flat(transform.position), Flat(target.position));
        canMove = true;
    }

    public void ResetMoneyInHand()
    {
        gameObject.SetActive(true);
        if (transform is RectTransform rt) rt.anchoredPosition = defaultPosition;
        transform.localRotation = defaultRotation;
    }

    protected override void Update()
    {
        if (!canMove || target == null || target.gameObject.IsDestroyed) return;
        float elapsed = Time.time - startTime;
        var position = Flat(transform.position);
        float d = Vector3.Distance(Flat(initialPosition), position);
        var goal = Flat(target.position);
        float step = Math.Clamp(elapsed / ArrivalSeconds, 0f, 1f);
        var next = Vector3.Lerp(position, goal, step);
        transform.position = new Vector3(next.X, next.Y, transform.position.Z);
        if (!dontRotate && journeyLength > 0f)
            transform.localRotation += (0f - transform.localRotation) * Math.Clamp(d / journeyLength * 0.2f, 0f, 1f);
        if (doScale)
        {
            float k = Math.Clamp(elapsed / ScaleSeconds, 0f, 1f);
            transform.localScale = Vector3.Lerp(defaultScale, targetScale, k);
        }
        if (Vector3.Distance(next, goal) < ArrivalDistance)
        {
            canMove = false;
            GetComponentInParent<CashToHUDAnimator>()?.HandleFirstIconReachedTarget();
            gameObject.SetActive(false);
        }
    }

    // Flights are in the plane of the canvas; depth plays no part in how far an icon has to go.
    private static Vector3 Flat(Vector3 p) => new(p.X, p.Y, 0f);
}
