using System.Numerics;
using TavroParty.Engine;
using TavroParty.Engine.Input;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Physics;
using TavroParty.Engine.Rendering;
using TavroParty.Engine.Timing;

namespace TavroParty.Minigames.FoodOrNotFood;

/// <summary>
/// One thing beside the character: it flies in from its side, hovers on its spawn point, can be pressed
/// and swiped, and ends in one of four ways, each reported to the round controller: eaten at the mouth,
/// thrown off the screen by a missed swipe, pushed away by a tap, or, for food and gold watches, flown
/// off by itself when its life time runs out. Its age counts only while play runs.
/// </summary>
public sealed class FONFoodItem : Component, IPointerDownHandler, IPointerUpHandler, IFONPooled
{
    public const string Tag = "FoodorNotFoodItem";
    /// <summary>Items sit on this layer so the mouth ray passes through them.</summary>
    public const int Layer = 2;
    public const float PressedScale = 0.46f;
    public static readonly Vector3 ReleasedScale = new(0.38f, 0.385f, 0.385f);
    public const float EntryDistance = 10f;
    public const float HoverAmplitude = 0.045f;
    public const float MouthSpeedFactor = 4f;
    public const float MouthStartScale = 0.5f;
    public const float MouthEndScale = 0.375f;
    public const float ArrivalDistance = 0.01f;
    public const float TapPush = 4f;
    public const float ExpiredDrift = 0.3f;
    public const float GoldWatchLifeTime = 1.5f;

    public Vector3 mOffset;
    public float mZCoord;
    public Vector3 initPos;
    public Vector3 timeOutPos;
    public FONGameController? fONGameController;
    public Transform? mouth;
    public Vector3 cancelPos;
    public float speed = 8f;
    public float startTime;
    public float journeyLength;
    public bool canMoveToInitPos;
    public bool canMoveToMouth;
    public bool canMoveToCancelPos;
    public bool canMoveToTimeExpirePos;
    public bool isMoving;
    public bool isMouseDown;
    public int spawnPosition;
    public SpriteRenderer? renderer;
    public ItemType itemType;
    public float timePassed;
    public FONTimer? fONTimer;
    public float expireTime;

    [NonCopied] private bool reported;
    [NonCopied] internal FONPool<FONFoodItem>? pool;

    /// <summary>Life time of a food by the round's elapsed time when it appears; non-food has none.</summary>
    public static float LifeTimeFor(ItemType type, float elapsed) => type switch
    {
        ItemType.goldFood => GoldWatchLifeTime,
        ItemType.food => elapsed < 7.5f ? 6f : elapsed <= 10.5f ? 4f : 3f,
        _ => float.PositiveInfinity,
    };

    /// <summary>On its way to the mouth, thrown, pushed or expiring: the player can no longer take it.</summary>
    public bool IsSentAway => isMoving || canMoveToCancelPos || canMoveToTimeExpirePos || reported;

    public void SetDetails(int position) => spawnPosition = position;

    public int GetSpawnPosition() => spawnPosition;

    protected override void Start()
    {
        timePassed = 0f;
        initPos = transform.position;
        // A kept item shown again still knows the round's objects; a new copy looks them up.
        if (fONGameController == null || fONGameController.IsDestroyed)
        {
            var host = GameObject.Find(FONGameController.ObjectName);
            fONGameController = host?.GetComponent<FONGameController>();
            fONTimer = host?.GetComponent<FONTimer>();
        }
        float elapsed = fONTimer?.timePassed ?? 0f;
        expireTime = LifeTimeFor(itemType, elapsed);
        if (mouth == null || mouth.gameObject.IsDestroyed) mouth = GameObject.Find(FONGameController.MouthName)?.transform;
        canMoveToInitPos = canMoveToMouth = canMoveToCancelPos = canMoveToTimeExpirePos = false;
        isMoving = isMouseDown = false;
        renderer = GetComponent<SpriteRenderer>();

        var p = initPos;
        timeOutPos = new Vector3(p.X >= 0f ? p.X + EntryDistance : p.X - EntryDistance, p.Y, p.Z);
        transform.position = timeOutPos;
        startTime = Time.time;
        journeyLength = Vector3.Distance(timeOutPos, initPos);
        canMoveToInitPos = true;
    }

    protected override void Update()
    {
        float now = Time.time;
        float dt = Time.deltaTime;
        var gc = fONGameController;
        if (gc != null && !gc.GetGameOver() && !gc.GetIsPaused()) timePassed += dt;

        if (!isMouseDown && !isMoving)
        {
            var p = transform.position;
            transform.position = new Vector3(p.X, initPos.Y + MathF.Sin(now * speed) * HoverAmplitude, p.Z);
        }

        if (timePassed >= expireTime && itemType != ItemType.notFood && !isMoving && !isMouseDown && !canMoveToCancelPos && !canMoveToMouth)
            FoodItemTimeExpired();

        if (canMoveToMouth) MoveToMouth(now);
        else if (canMoveToCancelPos) MoveAway(dt);
        else if (canMoveToInitPos) MoveIn(now);
        else if (canMoveToTimeExpirePos) DriftOff(dt);
    }

    private void MoveToMouth(float now)
    {
        var p = transform.position;
        var target = MouthTarget(p.Z);
        float f = Math.Clamp((now - startTime) * MouthSpeedFactor / MathF.Max(journeyLength, 1e-4f), 0f, 1f);
        transform.position = Vector3.Lerp(p, target, f);
        float s = MouthStartScale + (MouthEndScale - MouthStartScale) * f;
        transform.localScale = new Vector3(s, s, s);
        if (Vector3.Distance(transform.position, target) < ArrivalDistance)
        {
            canMoveToMouth = false;
            reported = true;
            Finish();
            MouthReached();
        }
    }

    private void MoveAway(float dt)
    {
        transform.position += cancelPos * speed * dt;
        if (!IsOnScreen())
        {
            canMoveToCancelPos = false;
            if (reported) return;
            reported = true;
            FoodItemRemoved();
        }
    }

    private void MoveIn(float now)
    {
        var p = transform.position;
        float f = Math.Clamp((now - startTime) * speed / MathF.Max(journeyLength, 1e-4f), 0f, 1f);
        transform.position = Vector3.Lerp(p, initPos, f);
        if (Vector3.Distance(transform.position, initPos) < ArrivalDistance) canMoveToInitPos = false;
    }

    private void DriftOff(float dt)
    {
        transform.position += timeOutPos * ExpiredDrift * dt;
        if (!IsOnScreen())
        {
            canMoveToTimeExpirePos = false;
            Finish();
        }
    }

    private Vector3 MouthTarget(float z)
    {
        var m = mouth != null && !mouth.gameObject.IsDestroyed ? mouth.position : Vector3.Zero;
        return new Vector3(m.X, m.Y, z);
    }

    /// <summary>Whether any part of its picture is still in the camera's view.</summary>
    public bool IsOnScreen()
    {
        var r = renderer;
        if (r == null || r.sprite == null) return Visibility.IsVisible(new RectF(transform.position.X, transform.position.Y, 0f, 0f));
        var b = r.localBounds;
        var m = transform.LocalToWorld();
        var a = Vector2.Transform(new Vector2(b.xMin, b.yMin), m);
        var c = Vector2.Transform(new Vector2(b.xMax, b.yMax), m);
        var d = Vector2.Transform(new Vector2(b.xMin, b.yMax), m);
        var e = Vector2.Transform(new Vector2(b.xMax, b.yMin), m);
        float x0 = MathF.Min(MathF.Min(a.X, c.X), MathF.Min(d.X, e.X)), x1 = MathF.Max(MathF.Max(a.X, c.X), MathF.Max(d.X, e.X));
        float y0 = MathF.Min(MathF.Min(a.Y, c.Y), MathF.Min(d.Y, e.Y)), y1 = MathF.Max(MathF.Max(a.Y, c.Y), MathF.Max(d.Y, e.Y));
        return Visibility.IsVisible(new RectF(x0, y0, x1 - x0, y1 - y0));
    }

    // ---- kept and shown again ----

    /// <summary>Its turn is over: removed, or for a kept item handed back after the frame is drawn.</summary>
    public void Finish()
    {
        if (pool != null) FONPoolReturns.Return(this);
        else GameObject.Destroy(gameObject);
    }

    public void ResetForUse()
    {
        var template = pool?.Template.GetComponent<FONFoodItem>();
        if (template != null)
        {
            itemType = template.itemType;
            speed = template.speed;
        }
        reported = false;
        cancelPos = Vector3.Zero;
        canMoveToInitPos = canMoveToMouth = canMoveToCancelPos = canMoveToTimeExpirePos = false;
        isMoving = isMouseDown = false;
        timePassed = 0f;
        StartAgainWhenShown();
    }

    public void Settle()
    {
        if (pool != null) pool.Keep(this);
        else GameObject.Destroy(gameObject);
    }

    // ---- the swipe's outcomes (called by the round controller) ----

    /// <summary>Sends the item to the mouth or throws it along the swipe; false when it was already on its way.</summary>
    public bool MoveFood(bool isHitting, Vector3 direction)
    {
        if (isMoving) return false;
        startTime = Time.time;
        journeyLength = Vector3.Distance(transform.position, MouthTarget(transform.position.Z));
        if (isHitting) canMoveToMouth = true;
        else
        {
            cancelPos = direction * 2f;
            canMoveToCancelPos = true;
        }
        isMoving = true;
        return true;
    }

    public void CancelFoodBecauseFoodTapped()
    {
        var p = transform.position;
        cancelPos = p.X > 0f ? new Vector3(p.X + TapPush, p.Y, p.Z) : new Vector3(p.X - TapPush, p.Y, p.Z);
        canMoveToCancelPos = true;
    }

    public void FoodItemTimeExpired()
    {
        isMoving = true;
        fONGameController?.ReturnItemBecauseTimeOver(this);
        startTime = Time.time;
        journeyLength = Vector3.Distance(transform.position, timeOutPos);
        canMoveToTimeExpirePos = true;
    }

    public void MouthReached()
    {
        var gc = fONGameController;
        if (gc == null) return;
        switch (itemType)
        {
            case ItemType.food: gc.FoodItemEaten(timePassed); break;
            case ItemType.notFood: gc.NonFoodItemEaten(); break;
            case ItemType.goldFood: gc.GoldWatchEaten(this); break;
        }
    }

    public void FoodItemRemoved() => fONGameController?.CurrentItemCancelled(this);

    // ---- the player's finger ----

    public void OnPointerDown(PointerEventData e)
    {
        var gc = fONGameController;
        if (gc != null && !IsSentAway && gc.CheckIfCanSelectFoodItem() && !gc.GetIsPaused())
        {
            transform.localScale = new Vector3(PressedScale, PressedScale, PressedScale);
            gc.SetCurrentFoodItem(this);
        }
        isMouseDown = true;
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (!isMoving) transform.localScale = ReleasedScale;
        isMouseDown = false;
    }
}
