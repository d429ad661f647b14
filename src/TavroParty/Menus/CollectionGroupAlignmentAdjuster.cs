using System.Numerics;
using TavroParty.Engine;
using TavroParty.Engine.Objects;
using TavroParty.Engine.UI;

namespace TavroParty.Menus;

/// <summary>
/// Keeps a customize page's item grid a centred five-column grid and sizes its cells and gaps for the
/// screen's shape. The numbers are design units; <see cref="unitScale"/> turns them into canvas units.
/// </summary>
public sealed class CollectionGroupAlignmentAdjuster : Component
{
    public float CellXMin = 40f;
    public float CellXMax = 55f;
    public float CellYMin = 40f;
    public float CellYMax = 50f;
    public float CellSpaceXMin = 6f;
    public float CellSpaceXMax = 40f;
    /// <summary>Kept from the design; nothing uses it.</summary>
    public float speed = 8f;
    public float unitScale = 1f;
    public GridLayoutGroup? grid;

    protected override void Update() => Apply(AspectRatio.Current);

    public void Apply(float ratio)
    {
        var g = grid ??= GetComponent<GridLayoutGroup>();
        if (g == null) return;
        float r = AspectRatio.Between(ratio, 1.55f, 2.14f);
        g.childAlignment = Alignment.Center;
        g.constraint = GridConstraint.FixedColumnCount;
        g.constraintCount = 5;
        g.cellSize = new Vector2(Mathf.Lerp(CellXMax, CellXMin, r), Mathf.Lerp(CellYMax, CellYMin, r)) * unitScale;
        float spaceX = Mathf.Lerp(CellSpaceXMax, CellSpaceXMin, r) + (ratio < 1.56f ? 10f : -5f);
        g.spacing = new Vector2(spaceX * unitScale, 0f);
    }
}
