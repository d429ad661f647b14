/*
 * Checks how columns, rows and grids place and size their children. Each test builds a small tree
 * on a canvas of 1080×1920 units, steps the host once so that layout runs, then compares
 * rectangles. Positions are in canvas space, with the origin at the bottom left and y pointing up,
 * so a column's rows have falling y values. CanvasRect brings elements from different parents into
 * that one space.
 */
using System.Numerics;
using TavroParty.Engine.Hosting;
using TavroParty.Engine.Objects;
using TavroParty.Engine.UI;

namespace TavroParty.Engine.Tests;

public class UILayoutTests
{
    /// <summary>
    /// Builds the box from corners 0 and 2, used as the bottom left and top right. Two opposite
    /// corners describe the element fully only while it is not rotated.
    /// </summary>
    private static RectF CanvasRect(Component c)
    {
        Span<Vector2> k = stackalloc Vector2[4];
        c.rectTransform.GetCanvasCorners(k);
        return RectF.MinMax(k[0].X, k[0].Y, k[2].X, k[2].Y);
    }

    [Fact]
    public void A_column_stacks_rows_from_the_top_and_grows_to_hold_them()
    {
        var host = new HeadlessHost();
        var canvas = UIBuilder.Canvas();
        // The expected values below read the insets as left 15, top 20, right 25 and bottom 30.
        var column = UIBuilder.Column(canvas.transform, "Column", spacing: 10, padding: new Insets(15, 20, 25, 30));
        // The height of 10 is only a start: fitContentHeight replaces it. With the pivot at the
        // top, the column grows downwards and its top edge stays at 1820.
        column.rectTransform.Place(Anchors.Top, new Vector2(0, -100), new Vector2(600, 10), Anchors.Top);
        column.fitContentHeight = true;
        var a = UIBuilder.Box(column.transform, "A", Color.Red, new Vector2(100, 100));
        var b = UIBuilder.Box(column.transform, "B", Color.Red, new Vector2(100, 200));
        // The hidden box is 999 tall so that counting it would be plain in the result. An inactive
        // child must add neither its height nor a gap.
        var hidden = UIBuilder.Box(column.transform, "Hidden", Color.Red, new Vector2(100, 999));
        hidden.gameObject.SetActive(false);
        var c = UIBuilder.Box(column.transform, "C", Color.Red, new Vector2(100, 50));
        host.Step();

        // The sum is 420: padding, three visible rows and two gaps. The tops of A, B and C then
        // fall at 1800, 1690 and 1480.
        Assert.Equal(20 + 100 + 10 + 200 + 10 + 50 + 30, column.rectTransform.size.Y, 0.01f);
        float top = 1920 - 100;
        Assert.Equal(top - 20, CanvasRect(a).yMax, 0.01f);
        Assert.Equal(top - 20 - 100 - 10, CanvasRect(b).yMax, 0.01f);
        Assert.Equal(top - 20 - 100 - 10 - 200 - 10, CanvasRect(c).yMax, 0.01f);
        // Rows fill the width inside the padding.
        Assert.Equal(540 - 300 + 15, CanvasRect(b).xMin, 0.01f);
        Assert.Equal(600 - 15 - 25, CanvasRect(b).Width, 0.01f);
    }

    [Theory]
    [InlineData(Alignment.Left, 0f)]
    [InlineData(Alignment.Center, 0.5f)]
    [InlineData(Alignment.Right, 1f)]
    public void A_row_places_children_left_to_right_aligned_in_its_space(Alignment alignment, float share)
    {
        var host = new HeadlessHost();
        var canvas = UIBuilder.Canvas();
        var row = UIBuilder.Row(canvas.transform, "Row", spacing: 20, alignment: alignment);
        row.rectTransform.Place(Anchors.Center, Vector2.Zero, new Vector2(1000, 200));
        var a = UIBuilder.Box(row.transform, "A", Color.Red, new Vector2(100, 50));
        var b = UIBuilder.Box(row.transform, "B", Color.Red, new Vector2(200, 80));
        host.Step();
        // A row 1000 wide centred on 1080 starts at 40. The children take 100 + 20 + 200 = 320,
        // leaving 680 to share out, so the first child starts at 40, 380 or 720.
        float left = 40 + (1000 - 320) * share;
        Assert.Equal(left, CanvasRect(a).xMin, 0.01f);
        Assert.Equal(left + 120, CanvasRect(b).xMin, 0.01f);
        Assert.Equal(960f, CanvasRect(b).center.Y, 0.01f);
    }

    [Fact]
    public void A_grid_of_five_columns_centres_its_rows_and_fits_its_height()
    {
        var host = new HeadlessHost();
        var canvas = UIBuilder.Canvas();
        var grid = UIBuilder.Grid(canvas.transform, "Grid", new Vector2(100, 80), new Vector2(10, 5), columns: 5, alignment: Alignment.Top);
        grid.rectTransform.Place(Anchors.Top, Vector2.Zero, new Vector2(1080, 10), Anchors.Top);
        grid.fitContentHeight = true;
        var cells = new List<Image>();
        // The boxes ask for 10×10, but a grid gives its children the cell size, as the last check
        // confirms.
        for (int i = 0; i < 7; i++) cells.Add(UIBuilder.Box(grid.transform, $"Cell{i}", Color.Red, new Vector2(10, 10)));
        host.Step();

        Assert.Equal(5, grid.columns);
        // Seven cells in five columns need two rows, so the height is 80 + 5 + 80 = 165.
        Assert.Equal(2 * 80 + 5, grid.rectTransform.size.Y, 0.01f);
        float rowWidth = 5 * 100 + 4 * 10;
        // A full row is 540 wide and starts at 270. Cell 5 opens the second row at the same x, so
        // the short row is lined up with the full one and not centred by itself.
        Assert.Equal((1080 - rowWidth) / 2, CanvasRect(cells[0]).xMin, 0.01f);
        Assert.Equal(CanvasRect(cells[0]).xMin, CanvasRect(cells[5]).xMin, 0.01f);
        Assert.Equal(CanvasRect(cells[0]).yMin - 5, CanvasRect(cells[5]).yMax, 0.01f);
        Assert.Equal(new Vector2(100, 80), cells[6].rectTransform.size);
    }

    [Fact]
    public void Nested_groups_settle_in_one_frame()
    {
        var host = new HeadlessHost();
        var canvas = UIBuilder.Canvas();
        var list = UIBuilder.Column(canvas.transform, "List", spacing: 0);
        list.rectTransform.Place(Anchors.Top, Vector2.Zero, new Vector2(800, 10), Anchors.Top);
        list.fitContentHeight = true;
        var rows = new List<HorizontalLayoutGroup>();
        for (int i = 0; i < 3; i++)
        {
            var row = UIBuilder.Row(list.transform, $"Row{i}", spacing: 10, alignment: Alignment.Right);
            row.fitContentHeight = true;
            UIBuilder.Box(row.transform, "Icon", Color.Red, new Vector2(100, 60 + 20 * i));
            rows.Add(row);
        }
        // Heights pass up from icon to row to list, while width passes down from list to row. One
        // step has to settle both directions; a stale row height would spoil the total of 240.
        host.Step();
        Assert.Equal(60 + 80 + 100, list.rectTransform.size.Y, 0.01f);
        // Each row is as wide as the list, and its right-aligned icon sits at the list's right edge.
        Assert.All(rows, r => Assert.Equal(800f, r.rectTransform.size.X, 0.01f));
        Assert.Equal(540 + 400, CanvasRect(rows[2].transform.GetChild(0).gameObject.GetComponent<Image>()!).xMax, 0.01f);
    }

    [Fact]
    public void A_layout_element_can_leave_a_child_out_or_give_it_a_size()
    {
        var host = new HeadlessHost();
        var canvas = UIBuilder.Canvas();
        var column = UIBuilder.Column(canvas.transform, "Column");
        // With this off the column leaves widths alone, so First can keep its preferred 300
        // instead of being stretched.
        column.controlChildWidth = false;
        // Badge comes before First, so if it took part in the layout it would push First below the
        // canvas top at 1920. Left out, it keeps its offset of (300, 300) from the canvas centre
        // (540, 960), which is (840, 1260).
        var badge = UIBuilder.Box(column.transform, "Badge", Color.Red, new Vector2(50, 50)).Centered(new Vector2(300, 300), new Vector2(50, 50));
        badge.gameObject.AddComponent<LayoutElement>().ignoreLayout = true;
        var first = UIBuilder.Box(column.transform, "First", Color.Red, new Vector2(10, 10)).Preferred(width: 300, height: 120);
        host.Step();
        Assert.Equal(new Vector2(300, 120), first.rectTransform.size);
        Assert.Equal(1920f, CanvasRect(first).yMax, 0.01f);
        Assert.Equal(new Vector2(840, 1260), CanvasRect(badge).center);
    }
}
