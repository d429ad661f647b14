using System.Numerics;
using TavroParty.Engine;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Physics;
using TavroParty.Engine.Rendering;

namespace TavroParty.Minigames.FoodOrNotFood;

/// <summary>
/// Aims each swipe: the ray from where the stretch of the gesture began, along the swipe, either meets the
/// character's mouth collider (the item is eaten) or not (it is thrown that way). Items sit on a layer the
/// ray ignores, so only the mouth can stop it. Its trail renderer shows the finger's path.
/// </summary>
public sealed class SwipeDrawer : Component
{
    /// <summary>Every layer but the items' own.</summary>
    public const int MouthRayMask = ~(1 << FONFoodItem.Layer);

    public SwipeTrail? lineRenderer;
    public float zOffset = 10f;
    public FONGameController? fONGameController;

    [NonCopied] private Action<SwipeData>? handler;
    // The swipe event is shared by every world of the process (tests run several); answer only our own.
    [NonCopied] private World? world;

    protected override void Awake()
    {
        world = World.CurrentOrNull;
        lineRenderer = GetComponent<SwipeTrail>();
        handler = HandleSwipe;
        SwipeDetector.OnSwipe += handler;
    }

    protected override void OnDestroy()
    {
        if (handler != null) SwipeDetector.OnSwipe -= handler;
        handler = null;
    }

    private void HandleSwipe(SwipeData data)
    {
        if (IsDestroyed || !isActiveAndEnabled || world != World.CurrentOrNull) return;
        var cam = Camera.main;
        var gc = fONGameController;
        if (cam == null || gc == null) return;
        var p0 = cam.ScreenToWorldPoint(data.StartPosition);
        var p1 = cam.ScreenToWorldPoint(data.EndPosition);
        var d = new Vector2(p0.X - p1.X, p0.Y - p1.Y);
        if (d.LengthSquared() < 1e-12f) return;
        d = Vector2.Normalize(d);
        bool isHitting = AimsAtMouth(new Vector2(p1.X, p1.Y), d);
        gc.CheckWhereFoodMoves(isHitting, new Vector3(d, 0f));
    }

    /// <summary>Whether a ray from a world point along a direction meets any collider the mouth ray sees.</summary>
    public static bool AimsAtMouth(Vector2 from, Vector2 direction) =>
        Physics2D.Raycast(from, direction, float.PositiveInfinity, MouthRayMask).collider != null;
}
