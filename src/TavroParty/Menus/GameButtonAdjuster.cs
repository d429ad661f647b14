using System.Numerics;
using TavroParty.Engine;
using TavroParty.Engine.Objects;
using TavroParty.Engine.UI;

namespace TavroParty.Menus;

/// <summary>
/// Keeps the minigame grid a single centred column and sizes its cells for the screen's shape. The numbers
/// are design units; <see cref="unitScale"/> turns them into canvas units.
/// </summary>
public sealed class GameButtonAdjuster : Component
{
    public float CellXMin = 260f;
    public float CellXMax = 400f;
    public float CellYMin = 90f;
    public float CellYMax = 100f;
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
        g.constraintCount = 1;
        float width = Mathf.Lerp(CellXMax, CellXMin, r);
        if (ratio > 1.4f && ratio < 2.0f) width -= 50f;
        g.cellSize = new Vector2(width, Mathf.Lerp(CellYMax, CellYMin, r)) * unitScale;
    }
}
