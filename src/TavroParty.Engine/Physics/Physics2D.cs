using System.Numerics;
using TavroParty.Engine.Rendering;

namespace TavroParty.Engine.Physics;

/// <summary>
/// The running world's 2-D physics for game code: settings, the layer collision matrix and queries.
/// Queries see colliders where they are now (not where the last physics step left them). A layer mask has
/// bit n set for layer n.
/// </summary>
public static class Physics2D
{
    public const int AllLayers = ~0;
    public const int DefaultRaycastLayers = AllLayers;

    private static PhysicsSystem S => World.Current.GetSystem<PhysicsSystem>();

    public static Vector2 gravity { get => S.gravity; set => S.gravity = value; }

    /// <summary>Whether ray casts and circle overlaps report triggers (point picks always do).</summary>
    public static bool queriesHitTriggers { get => S.queriesHitTriggers; set => S.queriesHitTriggers = value; }

    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => S.IgnoreLayerCollision(layerA, layerB, ignore);

    public static bool GetIgnoreLayerCollision(int layerA, int layerB) => S.GetIgnoreLayerCollision(layerA, layerB);

    /// <summary>The nearest collider along the ray; a default (false) hit when nothing is within <paramref name="distance"/>.</summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        S.Raycast(origin, direction, distance, layerMask);

    /// <summary>Every collider along the ray, nearest first, into <paramref name="results"/> (cleared first); returns the count.</summary>
    public static int RaycastAll(Vector2 origin, Vector2 direction, List<RaycastHit2D> results, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        S.RaycastAll(origin, direction, results, distance, layerMask);

    /// <summary>The topmost collider containing the world point (nearest depth, then renderer sorting), or null.</summary>
    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = DefaultRaycastLayers) => S.OverlapPoint(point, layerMask, includeTriggers: true);

    public static int OverlapPointAll(Vector2 point, List<Collider2D> results, int layerMask = DefaultRaycastLayers) =>
        S.OverlapPointAll(point, results, layerMask, includeTriggers: true);

    /// <summary>Colliders overlapping the circle into <paramref name="results"/> (cleared first); returns the count.</summary>
    public static int OverlapCircleAll(Vector2 center, float radius, List<Collider2D> results, int layerMask = DefaultRaycastLayers) =>
        S.OverlapCircleAll(center, radius, results, layerMask);

    /// <summary>Colliders overlapping the circle as a new array; for occasional use, not every frame.</summary>
    public static Collider2D[] OverlapCircleAll(Vector2 center, float radius, int layerMask = DefaultRaycastLayers)
    {
        var list = new List<Collider2D>();
        S.OverlapCircleAll(center, radius, list, layerMask);
        return list.ToArray();
    }

    public static Collider2D? OverlapCircle(Vector2 center, float radius, int layerMask = DefaultRaycastLayers)
    {
        var s = S;
        return s.OverlapCircleAll(center, radius, s.scratch, layerMask) > 0 ? s.scratch[0] : null;
    }

    public static bool IsTouching(Collider2D a, Collider2D b) => S.IsTouching(a, b);

    /// <summary>
    /// The world collider under a point of the game screen (pixels, bottom-left origin) as the main camera sees
    /// it, topmost first; null without a camera or a collider there.
    /// </summary>
    public static Collider2D? PickAt(Vector2 screenPoint, int layerMask = AllLayers)
    {
        var cam = Camera.main;
        if (cam == null) return null;
        var w = cam.ScreenToWorldPoint(screenPoint);
        return S.OverlapPoint(new Vector2(w.X, w.Y), layerMask, includeTriggers: true);
    }

    /// <summary>Every world collider under a screen point, topmost first; returns the count.</summary>
    public static int PickAllAt(Vector2 screenPoint, List<Collider2D> results, int layerMask = AllLayers)
    {
        results.Clear();
        var cam = Camera.main;
        if (cam == null) return 0;
        var w = cam.ScreenToWorldPoint(screenPoint);
        return S.OverlapPointAll(new Vector2(w.X, w.Y), results, layerMask, includeTriggers: true);
    }
}
