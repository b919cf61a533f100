/*
 * Checks how the UI system turns anchors, pivots, offsets and scales into rectangles in screen
 * pixels, with y growing downwards. Two tests call ComputeRect with a parent rectangle given by
 * hand, so they need no layout pass. The others build elements on a UiFixture, run
 * World.Ui.Layout() and only then read results such as ScreenRect, Scale or DrawList. A change to
 * an element or canvas therefore has to be followed by another pass before its results are
 * checked. World canvases also need a projector, which FixedProjector supplies with constant
 * answers.
 */
using System.Numerics;
using Sandlot.Engine.Mathematics;
using Sandlot.Engine.Ui;

namespace Sandlot.Engine.Tests.Ui;

public class LayoutTests
{
    /// <summary>
    /// The size is the anchor area's size plus SizeDelta, and the pivot point of that rectangle
    /// sits at AnchoredPosition from the matching point of the anchor area. With equal anchors the
    /// area is a point and SizeDelta is the whole size; with stretched anchors a negative SizeDelta
    /// leaves a margin.
    /// </summary>
    [Theory]
    // anchorMin, anchorMax, pivot, position, size -> rect in a 400x200 parent at (0,0)
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, 150f, 75f, 100f, 50f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 100f, 50f, 10f, 20f, 100f, 50f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10f, -20f, 100f, 50f, 290f, 130f, 100f, 50f)]
    [InlineData(1f, 0f, 1f, 0f, 1f, 0f, 0f, 0f, 40f, 40f, 360f, 0f, 40f, 40f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -40f, 10f, 20f, 380f, 160f)]
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0f, 0f, 0f, 30f, 0f, 170f, 400f, 30f)]
    public void Anchors_pivot_position_and_size_place_the_rectangle(
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY,
        float posX, float posY, float sizeX, float sizeY,
        float x, float y, float w, float h)
    {
        using var fixture = new UiFixture();
        var rect = UiBuilder.Element(fixture.Root, "e");
        rect.AnchorMin = new Vector2(minX, minY);
        rect.AnchorMax = new Vector2(maxX, maxY);
        rect.Pivot = new Vector2(pivotX, pivotY);
        rect.AnchoredPosition = new Vector2(posX, posY);
        rect.SizeDelta = new Vector2(sizeX, sizeY);

        // Third row: the anchor point is (400, 200), the pivot is the far corner, so x = 400 - 10
        // - 100 = 290 and y = 200 - 20 - 50 = 130. Fifth row: the width is 400 - 20 = 380, centred
        // on 200, so x = 200 - 190 = 10.
        Assert.Equal(new Rect(x, y, w, h), rect.ComputeRect(new Rect(0f, 0f, 400f, 200f)));
    }

    /// <summary>
    /// The rows imply a reference of 1280x720. Match 0 takes the width ratio, 1 takes the height
    /// ratio, and values between mix them as powers: 2560x720 at 0.5 gives 2^0.5 * 1^0.5 = 1.4142,
    /// not the plain average 1.5.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0.5f, 1f)]
    [InlineData(2560, 1440, 0.5f, 2f)]
    [InlineData(640, 720, 0f, 0.5f)]
    [InlineData(640, 720, 1f, 1f)]
    [InlineData(2560, 720, 0.5f, 1.41421356f)]
    public void Screen_canvas_scale_follows_width_height_or_their_geometric_mix(int width, int height, float match, float expected)
    {
        using var fixture = new UiFixture(width, height);
        fixture.Canvas.MatchWidthOrHeight = match;
        fixture.World.Ui.Layout();
        Assert.Equal(expected, fixture.Canvas.Scale, 4);
    }

    [Fact]
    public void Reference_layout_scales_to_the_screen_keeping_corners_anchored()
    {
        // Twice the reference in both directions gives scale 2 whatever the match value is, so the
        // numbers below do not depend on its default.
        using var fixture = new UiFixture(2560, 1440);
        var corner = UiBuilder.Element(fixture.Root, "corner");
        corner.Place(new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-10f, -10f), new Vector2(100f, 50f));
        var centre = UiBuilder.Element(fixture.Root, "centre");
        centre.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 100f));

        fixture.World.Ui.Layout();

        // Offsets scale along with sizes: the corner's 10 units become 20 pixels and its 100x50
        // becomes 200x100, so x = 2560 - 20 - 200 = 2340 and y = 1440 - 20 - 100 = 1320.
        Assert.Equal(new Rect(2340f, 1320f, 200f, 100f), corner.ScreenRect);
        Assert.Equal(new Rect(1080f, 620f, 400f, 200f), centre.ScreenRect);
    }

    [Fact]
    public void Children_lay_out_inside_their_parent_and_stretch_with_margins()
    {
        using var fixture = new UiFixture();
        var parent = UiFixture.At(UiBuilder.Element(fixture.Root, "parent"), 100f, 50f, 300f, 200f);
        // The margins go left, top, right, bottom. That gives x = 100 + 10, y = 50 + 20, width =
        // 300 - 10 - 30 = 260 and height = 200 - 20 - 40 = 140; four different values make a
        // swapped pair show up.
        var child = UiBuilder.Element(parent.SceneObject, "child").Stretch(10f, 20f, 30f, 40f);

        fixture.World.Ui.Layout();

        Assert.Equal(new Rect(110f, 70f, 260f, 140f), child.ScreenRect);
    }

    [Fact]
    public void Offsets_read_and_write_the_corners_against_the_anchor_area()
    {
        using var fixture = new UiFixture();
        var rect = UiBuilder.Element(fixture.Root, "e");
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        // OffsetMin is measured from the anchor area's near corner and OffsetMax from its far
        // corner, so an inset at the far side is negative. In a 100x100 parent the size is 100 - 5
        // - 7 = 88 by 100 - 6 - 8 = 86.
        rect.OffsetMin = new Vector2(5f, 6f);
        rect.OffsetMax = new Vector2(-7f, -8f);

        Assert.Equal(new Rect(5f, 6f, 88f, 86f), rect.ComputeRect(new Rect(0f, 0f, 100f, 100f)));
        // Reading OffsetMin back after OffsetMax was written shows that moving one corner leaves
        // the opposite one in place, although both act on the same position and size.
        Assert.Equal(new Vector2(5f, 6f), rect.OffsetMin);
        Assert.Equal(new Vector2(-7f, -8f), rect.OffsetMax);
    }

    [Fact]
    public void Setting_the_screen_position_moves_the_pivot_there_on_a_scaled_canvas()
    {
        using var fixture = new UiFixture(2560, 1440);
        var knob = UiBuilder.Element(fixture.Root, "knob");
        knob.Place(new Vector2(0.25f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(50f, 50f));
        fixture.World.Ui.Layout();

        // The value is in screen pixels, while the knob's own position is in canvas units at scale
        // 2. The position is set between two passes, so that ScreenRect is read only after a fresh
        // layout.
        knob.ScreenPosition = new Vector2(300f, 400f);
        fixture.World.Ui.Layout();

        Assert.Equal(new Vector2(300f, 400f), knob.ScreenPosition);
        // The 50-unit knob covers 100 pixels and its pivot is its middle, so the rectangle starts
        // 50 pixels before the point on both axes.
        Assert.Equal(new Rect(250f, 350f, 100f, 100f), knob.ScreenRect);
    }

    [Fact]
    public void Vertical_layout_stacks_active_children_and_skips_inactive_ones()
    {
        using var fixture = new UiFixture();
        var list = UiFixture.At(UiBuilder.Element(fixture.Root, "list"), 0f, 0f, 200f, 400f);
        var layout = list.SceneObject.AddComponent<VerticalLayout>();
        layout.Spacing = 5f;
        layout.PaddingTop = 10f;
        layout.PaddingLeft = 4f;
        layout.PaddingRight = 6f;
        var a = UiBuilder.Element(list.SceneObject, "a");
        var hidden = UiBuilder.Element(list.SceneObject, "hidden");
        var b = UiBuilder.Element(list.SceneObject, "b");
        // Only the heights count here. The layout replaces the width of 10 with the list's inner
        // width, 200 - 4 - 6 = 190.
        a.SizeDelta = new Vector2(10f, 30f);
        b.SizeDelta = new Vector2(10f, 40f);
        hidden.SceneObject.SetActive(false);

        fixture.World.Ui.Layout();

        Assert.Equal(new Rect(4f, 10f, 190f, 30f), a.ScreenRect);
        // b starts at top padding 10 + a's height 30 + one spacing 5 = 45. The hidden child
        // between them adds neither its height nor a second spacing.
        Assert.Equal(new Rect(4f, 45f, 190f, 40f), b.ScreenRect);
        Assert.DoesNotContain(hidden, fixture.World.Ui.DrawList);
    }

    [Fact]
    public void Scroll_view_shifts_its_content_clamps_the_offset_and_follows_the_end()
    {
        using var fixture = new UiFixture();
        // Spacing is set to 0 so the content height is the plain sum of the rows: 5 * 40 = 200 in
        // a view of 100, which leaves a largest offset of 100.
        var scroll = UiBuilder.ScrollList(fixture.Root, "chat", spacing: 0f);
        UiFixture.At(scroll.Rect!, 0f, 100f, 300f, 100f);
        var rows = new UiRect[5];
        for (var i = 0; i < rows.Length; i++)
        {
            rows[i] = UiBuilder.Element(scroll.Content!.SceneObject, $"row{i}");
            rows[i].SizeDelta = new Vector2(0f, 40f);
        }

        fixture.World.Ui.Layout();
        Assert.Equal(100f, scroll.MaxOffset);
        Assert.Equal(100f, rows[0].ScreenRect.Y);

        // Far beyond the end, so after the pass the offset must have come back to 100. The last
        // row then lies at view top 100 + four rows 160 - offset 100 = 160.
        scroll.Offset = 500f;
        fixture.World.Ui.Layout();
        Assert.Equal(100f, scroll.Offset);
        Assert.Equal(100f + 160f - 100f, rows[4].ScreenRect.Y);
        // This row spans 160 to 200 and is wholly visible, so IsClipped tells that a clip
        // rectangle applies to the element, not that part of it is cut off.
        Assert.True(rows[4].IsClipped);
        Assert.Equal(new Rect(0f, 100f, 300f, 100f), rows[4].ScreenClip);

        // With a sixth row the content is 240 tall and the largest offset 140. Without FollowEnd
        // the offset could stay at 100 and the new row would be out of view.
        scroll.FollowEnd = true;
        UiBuilder.Element(scroll.Content!.SceneObject, "row5").SizeDelta = new Vector2(0f, 40f);
        fixture.World.Ui.Layout();
        Assert.Equal(140f, scroll.Offset);
    }

    [Fact]
    public void Inactive_objects_and_their_children_are_not_laid_out()
    {
        using var fixture = new UiFixture();
        var panel = fixture.Box("panel", 0f, 0f, 100f, 100f);
        var child = fixture.Box("child", 0f, 0f, 10f, 10f, panel.SceneObject);
        // Only the panel is switched off. The child's own active state is untouched, so its
        // absence from DrawList has to come from its parent.
        panel.SceneObject.SetActive(false);

        fixture.World.Ui.Layout();

        Assert.DoesNotContain(panel.Rect, fixture.World.Ui.DrawList);
        Assert.DoesNotContain(child.Rect, fixture.World.Ui.DrawList);
    }

    [Fact]
    public void Canvases_draw_by_sort_order_and_a_disabled_canvas_is_skipped()
    {
        using var fixture = new UiFixture();
        // The canvases are created out of order, so the expected list can only come from
        // SortOrder. The disabled one has the highest order and must be missing altogether, not
        // merely last.
        var top = UiBuilder.Canvas(fixture.World, "Top", sortOrder: 5);
        var middle = UiBuilder.Canvas(fixture.World, "Middle", sortOrder: 1);
        var off = UiBuilder.Canvas(fixture.World, "Off", sortOrder: 9);
        off.Enabled = false;

        fixture.World.Ui.Layout();

        Assert.Equal([fixture.Canvas, middle, top], fixture.World.Ui.Canvases);
    }

    [Fact]
    public void World_canvas_is_centred_on_its_projected_point_and_scaled_by_distance()
    {
        using var fixture = new UiFixture();
        var plate = UiBuilder.WorldCanvas(fixture.World, "Plate", null, new Vector2(200f, 50f), worldUnitsPerPixel: 0.01f);
        var label = UiBuilder.Label(plate.SceneObject, "Name", "bob");
        // Stretching without margins makes the label fill the plate, so its ScreenRect shows where
        // the canvas itself landed.
        label.Rect!.Stretch();
        fixture.World.Ui.Projector = new FixedProjector(new Vector2(640f, 300f), pixelsPerWorldUnit: 50f);

        fixture.World.Ui.Layout();

        // Scale is world units per pixel times pixels per world unit, 0.01 * 50 = 0.5. The 200x50
        // plate becomes 100x25 pixels, and centring it on (640, 300) gives 590 and 287.5.
        Assert.Equal(0.5f, plate.Scale);
        Assert.Equal(new Rect(590f, 287.5f, 100f, 25f), label.Rect!.ScreenRect);
    }

    [Theory]
    [InlineData(50f, 0.5f)]
    [InlineData(10f, 0.3f)]
    public void A_far_world_canvas_keeps_its_smallest_readable_size(float pixelsPerWorldUnit, float expectedScale)
    {
        using var fixture = new UiFixture();
        var plate = UiBuilder.WorldCanvas(fixture.World, "Plate", null, new Vector2(200f, 50f), worldUnitsPerPixel: 0.01f);
        // A floor under the computed scale: 0.01 * 50 = 0.5 is above it and stays, while 0.01 * 10
        // = 0.1 is raised to 0.3.
        plate.MinWorldScale = 0.3f;
        fixture.World.Ui.Projector = new FixedProjector(new Vector2(640f, 300f), pixelsPerWorldUnit);

        fixture.World.Ui.Layout();

        Assert.Equal(expectedScale, plate.Scale, 5);
    }

    [Fact]
    public void World_canvas_without_a_placement_is_not_shown()
    {
        using var fixture = new UiFixture();
        var plate = UiBuilder.WorldCanvas(fixture.World, "Plate", null, new Vector2(200f, 50f));
        var label = UiBuilder.Label(plate.SceneObject, "Name", "bob");
        // With no projector there is no screen point for the canvas, so it counts as off screen
        // and its children stay out of DrawList as well.
        fixture.World.Ui.Projector = null;

        fixture.World.Ui.Layout();

        Assert.False(plate.IsOnScreen);
        Assert.DoesNotContain(label.Rect, fixture.World.Ui.DrawList);
    }

    /// <summary>
    /// Ignores the world point and reports the same screen point, pixel density and depth for any
    /// input, so the expected rectangles follow from the constructor arguments without a camera.
    /// </summary>
    private sealed class FixedProjector(Vector2 point, float pixelsPerWorldUnit) : IUiProjector
    {
        public bool TryProject(Vector3 worldPoint, out Vector2 screenPoint, out float pixelsPerUnit, out float depth)
        {
            screenPoint = point;
            pixelsPerUnit = pixelsPerWorldUnit;
            depth = 10f;
            return true;
        }
    }
}
