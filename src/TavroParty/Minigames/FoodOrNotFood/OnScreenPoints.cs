using TavroParty.Core;
using System.Numerics;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Timing;
using TavroParty.Engine.UI;

namespace TavroParty.Minigames.FoodOrNotFood;

/// <summary>
/// A callout that flies across the screen after an outcome: the points of an eaten food to the score, a
/// taken gold watch to the clock; the bonus-time caption just pops up for a moment. Each frame the flight
/// closes a share of the remaining way that grows with its age, so it starts briskly and settles in.
/// Distances are measured in world-sized canvas units (<see cref="CanvasUnitsPerWorldUnit"/> reference
/// pixels each), the scale the flight speeds are tuned for. One made through a pool goes back to it at the
/// end instead of being removed, and sets out again as new when it is next taken.
/// </summary>
public sealed class OnScreenPoints : Component, IFONPooled
{
    public const string PointsPath = "Canvas/InGameUI/ScoreBg";
    public const string TimerPath = "OverlayPoints/NegativeFL";
    public const string ClockPath = "Canvas/InGameUI/Clock/ClockBG/WayPoint";
    /// <summary>Reference pixels per unit of the flight: the camera shows 10 units over the 1920-pixel height.</summary>
    public const float CanvasUnitsPerWorldUnit = 192f;
    public const float BonusTimeShown = 0.7f;
    public const float GoldSpeed = 5f;

    public Transform? points;
    public Transform? timer;
    public Transform? clock;
    public Transform? finishLine;
    public OnScreenType onScreenType = OnScreenType.positive;
    public float speed = 1.2f;
    public float startTime;
    public float journeyLength;
    public Label? pointsText;
    public Label? pointsShadowText;
    public float timePassed;

    [NonCopied] internal FONPool<OnScreenPoints>? pool;
    [NonCopied] private long takenOnFrame = -1;
    [NonCopied] private bool setUpPending;
    [NonCopied] private bool finished;

    protected override void Start() => SetUp();

    private void SetUp()
    {
        points = GameObject.Find(PointsPath)?.transform;
        timer = GameObject.Find(TimerPath)?.transform;
        clock = GameObject.Find(ClockPath)?.transform;
        startTime = Time.time;
        journeyLength = points != null ? Distance(transform.position, points.position) : 0f;
        if (onScreenType == OnScreenType.gold && clock != null) journeyLength = Distance(transform.position, clock.position);
    }

    /// <summary>
    /// Back to the template's state. Its flight is measured on the frame after it was taken, the frame a new
    /// copy would start on, so a reused callout flies exactly as a new one.
    /// </summary>
    public void ResetForUse()
    {
        var template = pool?.Template.GetComponent<OnScreenPoints>();
        if (template != null)
        {
            onScreenType = template.onScreenType;
            speed = template.speed;
        }
        timePassed = 0f;
        startTime = 0f;
        journeyLength = 0f;
        finished = false;
        setUpPending = true;
        takenOnFrame = Time.frameCount;
    }

    public void Settle()
    {
        if (pool != null) pool.Keep(this);
        else GameObject.Destroy(gameObject);
    }

    /// <summary>Taken off the screen before its time (a bonus caption when the clock reaches the last stretch).</summary>
    public void Dismiss()
    {
        if (!finished) Finish();
    }

    private void Finish()
    {
        finished = true;
        if (pool != null) FONPoolReturns.Return(this);
        else GameObject.Destroy(gameObject);
    }

    public void SetScoreAdded(int score)
    {
        if (pointsText != null) CurrencyFormat.Show(pointsText, score);
        if (pointsShadowText != null) CurrencyFormat.Show(pointsShadowText, score);
    }

    protected override void Update()
    {
        if (finished || takenOnFrame == Time.frameCount) return;
        if (setUpPending)
        {
            setUpPending = false;
            SetUp();
        }
        switch (onScreenType)
        {
            case OnScreenType.positive: Fly(points, speed, 0.5f); break;
            case OnScreenType.negative: Fly(timer, speed, 100f); break;
            case OnScreenType.gold: Fly(clock, GoldSpeed, 0.2f); break;
            case OnScreenType.bonusTime:
                timePassed += Time.deltaTime;
                if (timePassed > BonusTimeShown) Finish();
                break;
        }
    }

    private void Fly(Transform? target, float factor, float arriveWithin)
    {
        if (target == null || target.gameObject.IsDestroyed)
        {
            Finish();
            return;
        }
        var here = transform.position;
        var there = target.position;
        float f = Math.Clamp((Time.time - startTime) * factor / MathF.Max(journeyLength, 1e-4f), 0f, 1f);
        transform.position = Vector3.Lerp(here, new Vector3(there.X, there.Y, here.Z), f);
        if (Distance(transform.position, there) < arriveWithin) Finish();
    }

    /// <summary>Distance in flight units between two canvas points.</summary>
    private static float Distance(Vector3 a, Vector3 b) =>
        Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y)) / CanvasUnitsPerWorldUnit;
}
