using System.Numerics;
using SkiaSharp;
using TavroParty.Engine;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Rendering;

namespace TavroParty.Costumes;

/// <summary>
/// Paints a live, dressed rig on the CPU: every shown piece, ordered as the renderer orders them (sorting
/// order, then far to near), with its current texture, rectangle and tint. Used for the wardrobe sheet.
/// </summary>
public static class RigSnapshot
{
    /// <summary>The full-body window around a rig's feet, world units (y up).</summary>
    public static readonly RectF BodyWindow = new(-270 / RigSkeleton.DesignUnitsPerWorldUnit, -25 / RigSkeleton.DesignUnitsPerWorldUnit,
                                                  540 / RigSkeleton.DesignUnitsPerWorldUnit, 800 / RigSkeleton.DesignUnitsPerWorldUnit);

    public static void Paint(SKCanvas canvas, GameObject rigRoot, in Matrix3x2 view)
    {
        CharacterRigBuilder.Pose(rigRoot);
        var rigInverse = Matrix3x2.Identity;
        if (Matrix3x2.Invert(rigRoot.transform.LocalToWorld(), out var inv)) rigInverse = inv;
        var pieces = rigRoot.GetComponentsInChildren<CostumeSpriteRenderer>();
        pieces.Sort((a, b) =>
        {
            int c = a.sortingOrder.CompareTo(b.sortingOrder);
            return c != 0 ? c : b.transform.position.Z.CompareTo(a.transform.position.Z);
        });
        foreach (var r in pieces)
        {
            var tex = r.texture;
            if (tex == null || !r.isActiveAndEnabledOrDetached() || r.color.A <= 0f) continue;
            var world = r.transform.LocalToWorld() * rigInverse;
            PartPainter.DrawRegion(canvas, tex, r.region, r.pixelsPerUnit, world, view, r.material == null ? r.color : r.color * r.material.Multiplier);
        }
    }

    /// <summary>A picture of the rig in <see cref="BodyWindow"/>.</summary>
    public static ImageData Render(GameObject rigRoot, int width, int height)
    {
        var view = PartPainter.View(BodyWindow, width, height);
        return PartPainter.Render(width, height, c => Paint(c, rigRoot, view));
    }

    // Rigs built outside a running world never wake their components; "shown" then means active in the tree.
    private static bool isActiveAndEnabledOrDetached(this Component c) => c.enabled && c.gameObject.activeInHierarchy;
}
