/*
 * Each test builds a panel in a UiTestScene, puts a GridLayout and small boxes under it, steps the
 * scene and compares the rects the children end up with against hand-worked positions. The checks
 * depend on that order: the boxes start at 10×10 and get their cell's place and size from the
 * layout, which Step gives a frame to run. Expected centres are measured from the panel's lower
 * left corner, y up, except in the fitted-grid test, which uses canvas units. The App collection
 * keeps xUnit from running this class in parallel with the others in that collection.
 */
using System.Numerics;

namespace Pebble.Tests.UI;

/// <summary>The grid layout: children in rows and columns of equal cells inside a panel.</summary>
[Collection("App")]
public sealed class GridLayoutTests
{
    /// <summary>
    /// In the first row three cells and two gaps are 3×100 + 2×20 = 340 wide, leaving 40 of the 380
    /// inside the padding. Alignment 0.5 puts half of that on the left, so the first centre is 10 +
    /// 20 + 50 = 80. From the top it is 300 − 5 − 25 = 270, and child 7 opens the third row at 270
    /// − 2×60 = 150. With two fixed rows, five children need three columns, so the last one is
    /// second in row two.
    /// </summary>
    public static TheoryData<string, GridConstraint, int, int, float[], float[], float[]> Grids => new()
    {
        // story, constraint, count, children, alignment; expected centres of the first, second and last child (panel-local, y up)
        // A 400×300 panel, cells 100×50, spacing 20×10, padding 10×5.
        { "3 columns, top centre", GridConstraint.FixedColumnCount, 3, 7, [0.5f, 1f], [80, 270, 200, 270], [80, 150] },
        { "3 columns, top left", GridConstraint.FixedColumnCount, 3, 7, [0f, 1f], [60, 270, 180, 270], [60, 150] },
        { "3 columns, centred", GridConstraint.FixedColumnCount, 3, 7, [0.5f, 0.5f], [80, 210, 200, 210], [80, 90] },
        { "one row, bottom right", GridConstraint.FixedRowCount, 1, 3, [1f, 0f], [100, 30, 220, 30], [340, 30] },
        { "two rows fill row by row", GridConstraint.FixedRowCount, 2, 5, [0f, 1f], [60, 270, 180, 270], [180, 210] },
    };

    [Theory]
    [MemberData(nameof(Grids))]
    public void Children_fill_equal_cells_row_by_row_placed_by_the_alignment(string story, GridConstraint constraint, int count, int children,
        float[] alignment, float[] firstTwo, float[] last)
    {
        GridLayout? grid = null;
        using var scene = new UiTestScene(canvas =>
        {
            var panel = UiTestScene.Box(canvas, "Panel", 540, 960, 400, 300);
            grid = panel.AddComponent<GridLayout>();
            grid.CellSize = new Vector2(100, 50);
            grid.Spacing = new Vector2(20, 10);
            grid.Padding = new Vector2(10, 5);
            grid.Constraint = constraint;
            grid.ConstraintCount = count;
            grid.ChildAlignment = new Vector2(alignment[0], alignment[1]);
            for (var i = 0; i < children; i++) UiTestScene.Box(panel, $"C{i}", 0, 0, 10, 10);
        });
        scene.Step();
        var panelRect = scene.Find("Panel").GetComponent<RectTransform>()!.Rect;
        // Subtracting the panel's lower left corner turns canvas units into the panel-local values
        // of the table.
        Vector2 Centre(int i) => scene.Find($"Panel/C{i}").GetComponent<RectTransform>()!.Rect.Center - panelRect.Min;

        Assert.True(Near(new Vector2(firstTwo[0], firstTwo[1]), Centre(0)), $"{story}: first at {Centre(0)}");
        Assert.True(Near(new Vector2(firstTwo[2], firstTwo[3]), Centre(1)), $"{story}: second at {Centre(1)}");
        Assert.True(Near(new Vector2(last[0], last[1]), Centre(children - 1)), $"{story}: last at {Centre(children - 1)}");
        // The boxes were made 10×10, so a size of 100×50 shows that the grid sets the size as well
        // as the place.
        for (var i = 0; i < children; i++)
            Assert.Equal(new Vector2(100, 50), scene.Find($"Panel/C{i}").GetComponent<RectTransform>()!.Rect.Size);
    }

    [Fact]
    public void Hidden_children_take_no_cell_and_children_added_later_are_placed_in_the_next_frame()
    {
        GameObject? panel = null;
        using var scene = new UiTestScene(canvas =>
        {
            panel = UiTestScene.Box(canvas, "Panel", 540, 960, 400, 300);
            var grid = panel.AddComponent<GridLayout>();
            grid.CellSize = new Vector2(100, 100);
            grid.ConstraintCount = 2;
            grid.ChildAlignment = new Vector2(0f, 1f);
            UiTestScene.Box(panel, "A", 0, 0, 10, 10);
            UiTestScene.Box(panel, "B", 0, 0, 10, 10).SetActive(false);
            UiTestScene.Box(panel, "C", 0, 0, 10, 10);
        });
        scene.Step();
        var origin = panel!.GetComponent<RectTransform>()!.Rect.Min;
        Vector2 At(string name) => scene.Find("Panel/" + name).GetComponent<RectTransform>()!.Rect.Center - origin;
        // C lands in the second cell of the top row. Had the inactive B kept its cell, C would
        // have wrapped to (50, 150).
        Assert.True(Near(new Vector2(150, 250), At("C")), $"C at {At("C")}: B's cell is not kept");

        // D is given an Image but no RectTransform, while At needs one, so the object must have
        // gained it by the time the step is over. As the third visible child in two columns it
        // opens the second row.
        var late = new GameObject("D");
        late.AddComponent<Image>();
        scene.App.Instantiate(late, panel.Transform);
        scene.Step();
        Assert.True(Near(new Vector2(50, 150), At("D")), $"D at {At("D")}");
    }

    [Fact]
    public void A_fitted_grid_is_as_big_as_its_cells_and_a_scaled_child_grows_around_its_cells_centre()
    {
        using var scene = new UiTestScene(canvas =>
        {
            var strip = UiTestScene.Box(canvas, "Strip", 100, 960, 10, 10);
            // With the pivot on the left edge, the strip grows rightwards from x = 100 when it is
            // fitted, which the expected ball position relies on.
            strip.GetComponent<RectTransform>()!.Pivot = new Vector2(0f, 0.5f);
            var grid = strip.AddComponent<GridLayout>();
            grid.CellSize = new Vector2(180, 180);
            grid.Spacing = new Vector2(50, 0);
            grid.Padding = new Vector2(45, 0);
            grid.Constraint = GridConstraint.FixedRowCount;
            grid.FitContent = true;
            for (var i = 0; i < 9; i++) UiTestScene.Box(strip, $"Ball{i}", 0, 0, 10, 10);
            strip.Transform.GetChild(3).LocalScale = new Vector3(2, 2, 2);
        });
        scene.Step();

        var rect = scene.Find("Strip").GetComponent<RectTransform>()!.Rect;
        // Nine cells, eight gaps and 45 of padding at each end make 1620 + 400 + 90 = 2110. The
        // height is one cell, as the vertical padding is 0.
        Assert.Equal(new Vector2(9 * 180 + 8 * 50 + 90, 180), rect.Size);
        var ball = scene.Find("Strip/Ball3").GetComponent<RectTransform>()!.Rect;
        Assert.Equal(new Vector2(360, 360), ball.Size);
        // One cell and its gap take 230, so ball 3 is centred at 100 + 45 + 690 + 90 = 925. Its
        // doubled scale changes its size but neither its centre nor the strip's width.
        Assert.True(Near(new Vector2(100 + 45 + 3 * 230 + 90, 960), ball.Center), $"ball 3 at {ball.Center}");
    }

    private static bool Near(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 0.01f;
}
