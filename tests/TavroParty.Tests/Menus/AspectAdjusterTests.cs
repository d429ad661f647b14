/*
 * Hands fixed screen ratios to three layout components and compares the sizes, offsets and gaps
 * they write with expected design units. Each case builds a fresh UI element, adds the component,
 * calls Apply itself and reads the RectTransform or GridLayoutGroup straight after, so no frame
 * has to be stepped. The headless host serves to give these objects a current world.
 */
using System.Numerics;
using TavroParty.Engine.Hosting;
using TavroParty.Engine.Objects;
using TavroParty.Engine.UI;
using TavroParty.Menus;

namespace TavroParty.Tests.Menus;

/// <summary>The layouts that follow the screen's shape, in their design units.</summary>
public sealed class AspectAdjusterTests
{
    private readonly HeadlessHost host = new(1);

    public AspectAdjusterTests() => host.World.MakeCurrent();

    private static RectTransform Element(string name)
    {
        var parent = new GameObject("Parent", isUI: true);
        return (RectTransform)new GameObject(name, parent.transform, isUI: true).transform;
    }

    [Theory]
    [InlineData(2.0f, 176.6f, 25.1f, -125.5f, 22.4f)]
    [InlineData(1.5f, 230f, 35f, -169f, 30f)]
    [InlineData(2.5f, 160f, 22f, -112f, 20f)]
    public void The_tile_label_shrinks_on_longer_screens(float ratio, float width, float height, float x, float y)
    {
        var label = Element("Label").gameObject.AddComponent<MainMenuGameLabelAdjuster>();
        label.Apply(ratio);
        var rt = label.rectTransform;
        // Precision 0 rounds both sides to whole units first, so an expected 176.6 accepts what
        // rounds to 177.
        Assert.Equal(width, rt.size.X, 0);
        Assert.Equal(height, rt.size.Y, 0);
        Assert.Equal(x, rt.anchoredPosition.X, 0);
        Assert.Equal(y, rt.anchoredPosition.Y, 0);
    }

    /// <summary>
    /// The width does not fall steadily: it drops from 400 at 1.4 to 245.6 at 1.99, then jumps up
    /// to 293.2 at 2.0, so 1.99 and 2.0 pin both sides of that edge.
    /// </summary>
    [Theory]
    [InlineData(2.0f, 293.2f)]
    [InlineData(1.99f, 245.6f)]
    [InlineData(1.4f, 400f)]
    [InlineData(1.5f, 350f)]
    public void The_game_grid_keeps_one_centred_column_and_narrows_its_cells_between_the_two_ratios(float ratio, float cellWidth)
    {
        var element = Element("Grid");
        var grid = element.gameObject.AddComponent<GridLayoutGroup>();
        var adjuster = element.gameObject.AddComponent<GameButtonAdjuster>();
        adjuster.Apply(ratio);
        Assert.Equal(cellWidth, grid.cellSize.X, 0);
        Assert.Equal((GridConstraint.FixedColumnCount, 1, Alignment.Center), (grid.constraint, grid.constraintCount, grid.childAlignment));
    }

    /// <summary>
    /// The gap closes much faster than the cells shrink: from 1.5 to 1.6 the cell loses 1.3 in
    /// width, the gap 17.9.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 55f, 50f, 50f)]
    [InlineData(1.6f, 53.7f, 49.2f, 32.1f)]
    [InlineData(2.2f, 40f, 40f, 1f)]
    public void Item_grids_take_five_columns_and_their_gap_follows_the_shape(float ratio, float cellX, float cellY, float gap)
    {
        var element = Element("Items");
        var grid = element.gameObject.AddComponent<GridLayoutGroup>();
        element.gameObject.AddComponent<CollectionGroupAlignmentAdjuster>().Apply(ratio);
        Assert.Equal(5, grid.constraintCount);
        Assert.Equal(cellX, grid.cellSize.X, 0);
        Assert.Equal(cellY, grid.cellSize.Y, 0);
        Assert.Equal(gap, grid.spacing.X, 0);
        Assert.Equal(0f, grid.spacing.Y);
    }
}
