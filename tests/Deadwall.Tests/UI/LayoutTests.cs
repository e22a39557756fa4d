/*
 * Checks the rectangles that the interface layout produces, from plain anchors up to layout
 * groups, size fitters and a hand-written layout. Each test builds a canvas, hangs rectangles
 * under it, sets their properties, calls UiSystem.Refresh and only then reads screenRect, because
 * the expected positions are those of a finished layout pass. Coordinates are canvas pixels, 1920
 * by 1080, with y growing downwards. Container and Child build the parent and children for the
 * group tests, and AssertRect compares results to two decimals.
 */
using System.Numerics;
using Deadwall.Platform;

namespace Deadwall.Tests.UI;

public class LayoutTests : UiTestBase
{
    static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// The pivot point lies between the two anchors in proportion to the pivot, moved by the
    /// anchored position; the rectangle then starts pivot times size before it. In the shifted
    /// centre case the width is 1920 - 40 = 1880, the pivot point is at x 960 + 10 = 970, and the
    /// left edge at 970 - 940 = 30. Vertically, 1080 - 60 = 1020 and 540 - 5 - 510 = 25.
    /// </summary>
    public static IEnumerable<object[]> AnchorCases() => new[]
    {
        // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> x, y, w, h on a 1920x1080 canvas
        new object[] { V(0.5f, 0.5f), V(0.5f, 0.5f), V(0.5f, 0.5f), V(0, 0), V(200, 100), new Rect(860, 490, 200, 100) },
        new object[] { V(0, 0), V(0, 0), V(0, 0), V(10, 20), V(100, 50), new Rect(10, 20, 100, 50) },
        new object[] { V(1, 1), V(1, 1), V(1, 1), V(-10, -10), V(100, 50), new Rect(1810, 1020, 100, 50) },
        new object[] { V(0.5f, 0.5f), V(0.5f, 0.5f), V(0, 0), V(0, 0), V(100, 100), new Rect(960, 540, 100, 100) },
        // stretched across the top: size delta shrinks the width, y runs down from the top edge
        new object[] { V(0, 0), V(1, 0), V(0.5f, 0), V(0, 30), V(-100, 80), new Rect(50, 30, 1820, 80) },
        // stretched both ways with a shifted centre
        new object[] { V(0, 0), V(1, 1), V(0.5f, 0.5f), V(10, -5), V(-40, -60), new Rect(30, 25, 1880, 1020) },
        // anchors at a quarter and three quarters
        new object[] { V(0.25f, 0.25f), V(0.75f, 0.75f), V(0.5f, 0.5f), V(0, 0), V(0, 0), new Rect(480, 270, 960, 540) },
    };

    [Theory]
    [MemberData(nameof(AnchorCases))]
    public void Anchors_pivot_position_and_size_give_the_rectangle(Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 pos, Vector2 size, Rect expected)
    {
        var c = NewCanvas();
        var rt = Ui.Rect("R", c);
        rt.anchorMin = aMin; rt.anchorMax = aMax; rt.pivot = pivot; rt.anchoredPosition = pos; rt.sizeDelta = size;
        UiSystem.Refresh();
        AssertRect(expected, rt.screenRect);
    }

    /// <summary>
    /// Compares with two decimals, since scaling and division leave float rounding that an exact
    /// comparison would reject. The expected rectangle comes first, as in xunit, so that failure
    /// messages read the right way round.
    /// </summary>
    static void AssertRect(Rect e, Rect a)
    {
        Assert.Equal(e.x, a.x, 2); Assert.Equal(e.y, a.y, 2);
        Assert.Equal(e.width, a.width, 2); Assert.Equal(e.height, a.height, 2);
    }

    /// <summary>
    /// Stretch takes its insets as left, top, right, bottom: 1920 - 10 - 30 = 1880 wide and 1080 -
    /// 20 - 40 = 1020 high.
    /// </summary>
    [Fact]
    public void Insets_and_offsets_round_trip()
    {
        var c = NewCanvas();
        var rt = Ui.Rect("R", c).Stretch(10, 20, 30, 40);
        UiSystem.Refresh();
        AssertRect(new Rect(10, 20, 1880, 1020), rt.screenRect);
        // Moving offsetMin shifts just the left and top edges. The right edge stays at 1890 and
        // the bottom at 1040, so the size becomes 1790 by 940, and offsetMax still holds the right
        // and bottom insets as negative numbers.
        rt.offsetMin = new Vector2(100, 100);
        UiSystem.Refresh();
        AssertRect(new Rect(100, 100, 1790, 940), rt.screenRect); // the far edges stay put
        Assert.Equal(new Vector2(-30, -40), rt.offsetMax);
    }

    [Fact]
    public void A_canvas_scaler_maps_a_smaller_reference_onto_the_canvas_and_parent_scale_carries_to_children()
    {
        var c = NewCanvas();
        // Both axes give the same ratio, 1920 / 1280 = 1080 / 720 = 1.5, so the expected factor
        // doesn't depend on how the scaler weighs width against height. It is read before any
        // Refresh, so it has to be up to date as soon as the reference changes.
        c.GetComponent<CanvasScaler>()!.referenceResolution = new Vector2(1280, 720);
        Assert.Equal(1.5f, c.scaleFactor, 4);
        var parent = Ui.Rect("P", c);
        parent.Place(new Vector2(0.5f, 0.5f), new Vector2(200, 200));
        parent.transform.localScale = new Vector2(2, 2);
        var child = Ui.Rect("C", parent);
        // With anchors and pivot at zero, the child is measured from the parent's top left corner.
        // Its offset and its size are both multiplied by 1.5 * 2 = 3, which puts it at 660 + 30 =
        // 690.
        child.anchorMin = child.anchorMax = child.pivot = Vector2.Zero;
        child.sizeDelta = new Vector2(10, 10);
        child.anchoredPosition = new Vector2(10, 0);
        UiSystem.Refresh();
        // Parent: 200 units * 1.5 * 2 = 600 px, centred on the canvas; child 10 units in = 30 px.
        AssertRect(new Rect(660, 240, 600, 600), parent.screenRect);
        AssertRect(new Rect(690, 240, 30, 30), child.screenRect);
    }

    /// <summary>
    /// Pins the container to the canvas's top left corner with a fixed size. Positions inside it
    /// are then equal to screen positions, so the tests can state expected child rectangles without
    /// adding an offset.
    /// </summary>
    static RectTransform Container(Canvas c, float w, float h)
    {
        var rt = Ui.Rect("Container", c);
        rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.Zero;
        rt.sizeDelta = new Vector2(w, h);
        return rt;
    }

    /// <summary>
    /// Gives the child a fixed size of its own. Where a group controls an axis that size is
    /// overwritten, and where it doesn't the size survives, which is how the tests tell the two
    /// apart.
    /// </summary>
    static RectTransform Child(RectTransform parent, float w, float h, string name = "Child")
    {
        var rt = Ui.Rect(name, parent);
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.sizeDelta = new Vector2(w, h);
        return rt;
    }

    [Fact]
    public void A_vertical_group_stacks_from_the_top_and_stretches_widths()
    {
        var c = NewCanvas();
        var box = Container(c, 500, 600);
        var g = box.gameObject.AddComponent<VerticalLayoutGroup>();
        g.padding = new RectOffset(20, 30, 10, 0);
        g.spacing = 8;
        // With height neither controlled nor expanded, the children keep their 50 and 80. Width is
        // left at the group's defaults, and the test expects those to stretch the children from 10
        // to 500 - 20 - 30 = 450.
        g.childControlHeight = false;
        g.childForceExpandHeight = false;
        var a = Child(box, 10, 50);
        var b = Child(box, 10, 80);
        var ignored = Child(box, 10, 10);
        // An ignored child must neither be moved nor take up a slot, so its position is set to
        // something the group would not choose and checked again after the pass.
        ignored.gameObject.AddComponent<LayoutElement>().ignoreLayout = true;
        ignored.anchoredPosition = new Vector2(300, 300);
        UiSystem.Refresh();
        AssertRect(new Rect(20, 10, 450, 50), a.screenRect);
        // The second child starts below the top padding, the first child and one gap: 10 + 50 + 8
        // = 68.
        AssertRect(new Rect(20, 68, 450, 80), b.screenRect);
        Assert.Equal(new Vector2(300, 300), ignored.anchoredPosition);
    }

    [Fact]
    public void A_horizontal_group_gives_space_by_preferred_then_flexible_sizes()
    {
        var c = NewCanvas();
        var box = Container(c, 600, 100);
        var g = box.gameObject.AddComponent<HorizontalLayoutGroup>();
        // Without forced expansion, spare width goes only to children that ask for it. The
        // preferred widths use 100 + 200 of 600, and the remaining 300 goes to b, the one flexible
        // child, making it 500 wide. The children have zero height of their own, so the expected
        // 100 comes from the group.
        g.childForceExpandWidth = false;
        var a = Child(box, 0, 0);
        var b = Child(box, 0, 0);
        Ui.Size(a, width: 100);
        Ui.Size(b, width: 200, flexibleWidth: 1);
        UiSystem.Refresh();
        AssertRect(new Rect(0, 0, 100, 100), a.screenRect);
        AssertRect(new Rect(100, 0, 500, 100), b.screenRect);
    }

    [Fact]
    public void Without_flexible_children_the_alignment_places_the_row()
    {
        var c = NewCanvas();
        var box = Container(c, 600, 100);
        var g = box.gameObject.AddComponent<HorizontalLayoutGroup>();
        // The group may only position here, not resize. The row is 100 + 20 + 100 = 220 wide, so
        // it starts at (600 - 220) / 2 = 190 and the second child at 190 + 120 = 310. Each child
        // is centred vertically by its own height: (100 - 40) / 2 = 30 and (100 - 60) / 2 = 20.
        g.childControlWidth = g.childControlHeight = false;
        g.childForceExpandWidth = g.childForceExpandHeight = false;
        g.spacing = 20;
        g.childAlignment = TextAnchor.MiddleCenter;
        var a = Child(box, 100, 40);
        var b = Child(box, 100, 60);
        UiSystem.Refresh();
        AssertRect(new Rect(190, 30, 100, 40), a.screenRect);
        AssertRect(new Rect(310, 20, 100, 60), b.screenRect);
    }

    [Fact]
    public void A_grid_fills_rows_and_reports_its_height()
    {
        var c = NewCanvas();
        var box = Container(c, 400, 100);
        var g = box.gameObject.AddComponent<GridLayoutGroup>();
        g.cellSize = new Vector2(100, 50);
        g.spacing = new Vector2(10, 10);
        g.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        g.constraintCount = 3;
        // Seven children in three columns need three rows. Child 4 lands in row 1, column 1, at
        // (110, 60), and child 6 opens row 2 at (0, 120).
        var kids = Enumerable.Range(0, 7).Select(i => Child(box, 1, 1, "K" + i)).ToList();
        // The fitter replaces the container's height of 100 with the height the grid reports: 3 *
        // 50 + 2 * 10 = 170.
        var fit = box.gameObject.AddComponent<ContentSizeFitter>();
        fit.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        UiSystem.Refresh();
        AssertRect(new Rect(110, 60, 100, 50), kids[4].screenRect);
        AssertRect(new Rect(0, 120, 100, 50), kids[6].screenRect);
        Assert.Equal(170, box.screenRect.height, 2);
    }

    [Fact]
    public void A_flexible_grid_fits_as_many_columns_as_the_width_allows()
    {
        var c = NewCanvas();
        var box = Container(c, 350, 400);
        var g = box.gameObject.AddComponent<GridLayoutGroup>();
        g.cellSize = new Vector2(100, 100);
        g.spacing = new Vector2(20, 20);
        // Starting at the upper right reverses the order within a row, but the block of columns
        // still begins at the left edge. Three columns take 340 of the 350, so the first child
        // sits at x 240 rather than 250, the third at 0, and the fourth starts the next row at x
        // 240 again.
        g.startCorner = GridLayoutGroup.Corner.UpperRight;
        var kids = Enumerable.Range(0, 4).Select(i => Child(box, 1, 1, "K" + i)).ToList();
        UiSystem.Refresh();
        // (350 + 20) / 120 = 3 columns, filled from the right.
        Assert.Equal(240, kids[0].screenRect.x, 2);
        Assert.Equal(0, kids[2].screenRect.x, 2);
        Assert.Equal(new Vector2(240, 120), kids[3].screenRect.position);
    }

    [Fact]
    public void A_fitted_list_of_wrapped_labels_grows_with_their_wrapped_heights()
    {
        var c = NewCanvas();
        var box = Container(c, 300, 10);
        var g = box.gameObject.AddComponent<VerticalLayoutGroup>();
        g.spacing = 10;
        g.padding = RectOffset.All(5);
        g.childForceExpandHeight = false;
        // A label's wrapped height depends on the width the group gives it, and the box's height
        // depends on the labels in turn. The starting height of 10 is far too small, so the final
        // one must come from the fitter.
        box.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var shortLabel = Ui.Label(box, "One", 30);
        var longLabel = Ui.Label(box, "A sentence long enough to need three or more lines here", 30);
        UiSystem.Refresh();
        UiSystem.Refresh();
        // Expected heights are built from the font's line height and the label's own line count,
        // so the test doesn't depend on where the text breaks, only on there being at least three
        // lines. The width is 300 less 5 of padding on each side.
        float lh = Fonts.LineHeight(30);
        Assert.Equal(lh, shortLabel.rectTransform.screenRect.height, 2);
        Assert.True(longLabel.lineCount >= 3);
        Assert.Equal(lh * longLabel.lineCount, longLabel.rectTransform.screenRect.height, 2);
        Assert.Equal(5 + lh + 10 + lh * longLabel.lineCount + 5, box.screenRect.height, 2);
        Assert.Equal(290, longLabel.rectTransform.screenRect.width, 2);
    }

    /// <summary>A layout of the kind game code writes: everything computed when the vertical input is asked for.</summary>
    sealed class SquareGrid : LayoutGroup
    {
        public Vector2 spacing = new(10, 10);
        /// <summary>
        /// Places the children in a square grid just big enough for them: side is the square root
        /// of the count rounded up, so 5 children give 3 columns. It reads the container's size,
        /// which must therefore be settled before this call. With no children side is 0 and the
        /// cell sizes are not finite, but the loop never uses them.
        /// </summary>
        public override void CalculateLayoutInputVertical()
        {
            base.CalculateLayoutInputHorizontal();
            int n = rectChildren.Count;
            int side = (int)MathF.Ceiling(MathF.Sqrt(n));
            var r = rectTransform.rect;
            float cw = r.width / side - 2 * spacing.X / side - padding.left / (float)side - padding.right / (float)side;
            float ch = r.height / side - 2 * spacing.Y / side - padding.top / (float)side - padding.bottom / (float)side;
            for (int i = 0; i < n; i++)
            {
                // Integer division fills row by row: with side 3, child 4 gets row 1 and column 4
                // - 3 = 1.
                int row = i / side, col = i - row * side;
                SetChildAlongAxis(rectChildren[i], 0, (cw + spacing.X) * col + padding.left, cw);
                SetChildAlongAxis(rectChildren[i], 1, (ch + spacing.Y) * row + padding.top, ch);
            }
        }
        /// <summary>
        /// Left empty because the children are already placed by the time these run; anything set
        /// here would overwrite that.
        /// </summary>
        public override void SetLayoutHorizontal() { }
        public override void SetLayoutVertical() { }
    }

    [Fact]
    public void A_custom_layout_sees_its_container_size_and_places_children_from_the_top_left()
    {
        var c = NewCanvas();
        var box = Ui.Rect("Box", c).Stretch(100, 100, 1920 - 100 - 330, 1080 - 100 - 330); // 330 x 330, stretched
        var grid = box.gameObject.AddComponent<SquareGrid>();
        grid.padding = new RectOffset(15, 15, 15, 15);
        var kids = Enumerable.Range(0, 5).Select(i => Child(box, 1, 1, "K" + i)).ToList();
        UiSystem.Refresh();
        // 3 x 3 cells of 330/3 - 20/3 - 10 = 93.33 with spacing 10 after 15 of padding.
        float cell = 330f / 3 - 20f / 3 - 10;
        AssertRect(new Rect(115, 115, cell, cell), kids[0].screenRect);
        AssertRect(new Rect(115 + cell + 10, 115 + cell + 10, cell, cell), kids[4].screenRect);
    }
}
