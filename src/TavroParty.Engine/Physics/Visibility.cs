using TavroParty.Engine.Rendering;

namespace TavroParty.Engine.Physics;

/// <summary>Whether something is on screen for the main camera; false once it has wholly left the view (or there is no camera).</summary>
public static class Visibility
{
    public static bool IsVisible(RectF worldBounds)
    {
        var cam = Camera.main;
        return cam != null && cam.ViewRect().Overlaps(worldBounds);
    }

    public static bool IsVisible(Collider2D collider) => collider.gameObject.activeInHierarchy && IsVisible(collider.bounds);
}
