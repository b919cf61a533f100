/*
 * Checks which element the pointer hits, when the UI withholds the pointer button from the game,
 * and which handlers get down, drag, up and wheel input. The hit tests lay out by hand and ask
 * HitTest directly. The routing tests drive the fixture instead: Press, MoveTo and Release each
 * set the pointer state and run one frame. RecordingHandler collects the reports that arrive, so a
 * test can compare their order and contents afterwards.
 */
using System.Numerics;
using Sandlot.Engine.Ui;

namespace Sandlot.Engine.Tests.Ui;

public class PointerRoutingTests
{
    [Fact]
    public void Topmost_element_under_the_pointer_is_hit_and_later_siblings_cover_earlier_ones()
    {
        using var fixture = new UiFixture();
        var back = fixture.Box("back", 0f, 0f, 200f, 200f);
        var front = fixture.Box("front", 50f, 50f, 50f, 50f);
        fixture.World.Ui.Layout();

        // (60, 60) lies inside both boxes and goes to the one created later, (10, 10) lies only in
        // the back box, and (300, 300) meets no element, which gives null rather than the canvas
        // root.
        Assert.Same(front.Rect, fixture.World.Ui.HitTest(new Vector2(60f, 60f)));
        Assert.Same(back.Rect, fixture.World.Ui.HitTest(new Vector2(10f, 10f)));
        Assert.Null(fixture.World.Ui.HitTest(new Vector2(300f, 300f)));
    }

    [Fact]
    public void Elements_that_do_not_catch_the_pointer_let_it_through()
    {
        using var fixture = new UiFixture();
        var back = fixture.Box("back", 0f, 0f, 200f, 200f);
        var overlay = fixture.Box("overlay", 0f, 0f, 200f, 200f);
        // The overlay was created after the back box and covers it fully, so it would take the hit
        // if it were a target. The label below covers the same area and lets the pointer through
        // with its default settings.
        overlay.RaycastTarget = false;
        UiFixture.At(UiBuilder.Label(fixture.Root, "caption", "text").Rect!, 0f, 0f, 200f, 200f);
        fixture.World.Ui.Layout();

        Assert.Same(back.Rect, fixture.World.Ui.HitTest(new Vector2(10f, 10f)));
    }

    [Fact]
    public void Inactive_and_disabled_elements_are_not_hit()
    {
        using var fixture = new UiFixture();
        var back = fixture.Box("back", 0f, 0f, 200f, 200f);
        var hidden = fixture.Box("hidden", 0f, 0f, 200f, 200f);
        var disabled = fixture.Box("disabled", 0f, 0f, 200f, 200f);
        // Two separate switches are covered: the whole object made inactive, and only its image
        // component disabled. Both boxes lie over the back one, so either would win if its switch
        // were ignored.
        hidden.SceneObject.SetActive(false);
        disabled.Enabled = false;
        fixture.World.Ui.Layout();

        Assert.Same(back.Rect, fixture.World.Ui.HitTest(new Vector2(10f, 10f)));
    }

    [Fact]
    public void Content_clipped_by_a_scroll_view_is_not_hit_outside_the_view()
    {
        using var fixture = new UiFixture();
        var scroll = UiBuilder.ScrollList(fixture.Root, "list");
        UiFixture.At(scroll.Rect!, 0f, 0f, 100f, 50f);
        var row = UiBuilder.Panel(scroll.Content!.SceneObject, "row", Sandlot.Engine.Mathematics.Color.White);
        // The row is 200 tall in a view of 50. (10, 40) is inside both, while (10, 80) is inside
        // the row but below the view, so the clip has to be part of the hit test.
        row.Rect!.SizeDelta = new Vector2(0f, 200f);
        fixture.World.Ui.Layout();

        Assert.Same(row.Rect, fixture.World.Ui.HitTest(new Vector2(10f, 40f)));
        Assert.Null(fixture.World.Ui.HitTest(new Vector2(10f, 80f)));
    }

    [Fact]
    public void Pointer_over_ui_silences_the_games_pointer_button_and_the_world_gets_it_elsewhere()
    {
        using var fixture = new UiFixture();
        fixture.Box("panel", 0f, 0f, 100f, 100f);
        var input = fixture.World.Input;

        fixture.Press(50f, 50f);
        Assert.True(input.PointerOverUi);
        // The filtered call hides the press from game code while the raw call still reports it, so
        // UI code and diagnostics can see the real button.
        Assert.False(input.GetPointerButtonDown(0));
        Assert.True(input.GetRawPointerButtonDown(0));
        // The button has to go up first, or the second Press would be a continued hold with no new
        // button-down to report.
        fixture.Release();

        fixture.Press(500f, 500f);
        Assert.False(input.PointerOverUi);
        Assert.True(input.GetPointerButtonDown(0));
    }

    [Fact]
    public void A_press_that_began_on_the_ui_keeps_the_pointer_until_release()
    {
        using var fixture = new UiFixture();
        fixture.Box("stick", 0f, 0f, 100f, 100f);
        var input = fixture.World.Input;

        fixture.Press(50f, 50f);
        // The pointer is now far outside the box, yet the button is still held from a press that
        // began there. Without this capture, dragging off a stick would suddenly act on the game
        // world.
        fixture.MoveTo(600f, 600f);
        Assert.True(input.PointerOverUi);
        Assert.False(input.GetPointerButton(0));

        fixture.Release();
        // The capture is checked one frame after the release, so the test does not demand that it
        // ends within the release frame itself.
        fixture.Step();
        Assert.False(input.PointerOverUi);
    }

    [Fact]
    public void Down_drag_and_up_reach_the_handler_with_positions_and_movement_since_the_last_report()
    {
        using var fixture = new UiFixture();
        var pad = fixture.Box("pad", 0f, 0f, 300f, 300f);
        var handler = pad.SceneObject.AddComponent<RecordingHandler>();

        fixture.Press(100f, 100f);
        fixture.MoveTo(120f, 100f);
        // A frame without movement produces no drag report, so four frames between press and
        // release yield only three drags.
        fixture.Step();
        fixture.MoveTo(120f, 90f);
        fixture.MoveTo(700f, 90f);
        fixture.Release();

        Assert.Equal("down,drag,drag,drag,up", handler.Kinds);
        Assert.Equal(new Vector2(100f, 100f), handler.Reports[0].Pointer.Position);
        Assert.Equal(new Vector2(20f, 0f), handler.Reports[1].Pointer.Delta);
        Assert.Equal(new Vector2(0f, -10f), handler.Reports[2].Pointer.Delta);
        // The pointer has left the 300x300 pad, but the pad still gets the drag, with the movement
        // since the previous report: 700 - 120 = 580.
        Assert.Equal(new Vector2(580f, 0f), handler.Reports[3].Pointer.Delta);
        Assert.Equal(new Vector2(700f, 90f), handler.Reports[4].Pointer.Position);
        Assert.Equal(new Vector2(100f, 100f), handler.Reports[4].Pointer.PressPosition);
        // No frame has run since Release, so the world's counter still names the frame that
        // delivered the up report.
        Assert.Equal(fixture.World.Time.FrameCount, handler.Reports[4].Pointer.Frame);
    }

    [Fact]
    public void Reports_bubble_from_a_plain_child_to_the_nearest_handler()
    {
        using var fixture = new UiFixture();
        var stick = fixture.Box("JoyStick", 0f, 0f, 300f, 300f);
        var handler = stick.SceneObject.AddComponent<RecordingHandler>();
        // The knob is the topmost element at (120, 120) but has no handler of its own, so the
        // reports climb to its parent. The click does not move, hence no drag.
        fixture.Box("knob", 100f, 100f, 50f, 50f, stick.SceneObject);

        fixture.ClickAt(120f, 120f);

        Assert.Equal("down,up", handler.Kinds);
    }

    [Fact]
    public void Only_the_topmost_element_gets_the_press()
    {
        using var fixture = new UiFixture();
        var below = fixture.Box("below", 0f, 0f, 300f, 300f).SceneObject.AddComponent<RecordingHandler>();
        var above = fixture.Box("above", 0f, 0f, 300f, 300f).SceneObject.AddComponent<RecordingHandler>();

        fixture.ClickAt(10f, 10f);

        Assert.Equal("down,up", above.Kinds);
        // Bubbling goes up through parents, not down through the stack: a sibling underneath gets
        // nothing even though it has a handler and covers the same point.
        Assert.Empty(below.Reports);
    }

    [Fact]
    public void An_element_deactivated_mid_drag_gets_no_more_reports()
    {
        using var fixture = new UiFixture();
        var pad = fixture.Box("pad", 0f, 0f, 300f, 300f);
        var handler = pad.SceneObject.AddComponent<RecordingHandler>();

        fixture.Press(10f, 10f);
        // Switched off between two frames while it holds the press. Not even the up report
        // follows, so a handler cannot count on getting one for each down.
        pad.SceneObject.SetActive(false);
        fixture.MoveTo(20f, 20f);
        fixture.Release();

        Assert.Equal("down", handler.Kinds);
    }

    [Fact]
    public void A_locked_pointer_reaches_no_element_and_is_never_over_the_ui()
    {
        using var fixture = new UiFixture();
        var handler = fixture.Box("pad", 0f, 0f, 300f, 300f).SceneObject.AddComponent<RecordingHandler>();
        fixture.World.Input.PointerLocked = true;

        fixture.Press(10f, 10f);

        Assert.False(fixture.World.Input.PointerOverUi);
        Assert.Empty(handler.Reports);
        // A locked pointer skips the UI, so the press goes to the game although its position lies
        // over the pad.
        Assert.True(fixture.World.Input.GetPointerButtonDown(0));
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_frame_goes_on()
    {
        using var fixture = new UiFixture();
        // The expected error is announced before the press that causes it.
        fixture.ExpectError("InvalidOperationException: boom");
        var pad = fixture.Box("pad", 0f, 0f, 300f, 300f);
        pad.SceneObject.AddComponent<ThrowingHandler>();
        // Sits on the same object as the throwing handler and must still get the down report, so
        // an exception may not end delivery to the remaining handlers.
        var recorder = pad.SceneObject.AddComponent<RecordingHandler>();

        fixture.Press(10f, 10f);

        Assert.Equal("down", recorder.Kinds);
        Assert.True(fixture.Log.Contains("boom"));
    }

    [Fact]
    public void Wheel_over_a_scroll_view_scrolls_it()
    {
        using var fixture = new UiFixture();
        var scroll = UiBuilder.ScrollList(fixture.Root, "list", spacing: 0f);
        UiFixture.At(scroll.Rect!, 0f, 0f, 100f, 100f);
        UiBuilder.Panel(scroll.Content!.SceneObject, "row", Sandlot.Engine.Mathematics.Color.White).Rect!.SizeDelta = new Vector2(0f, 500f);
        // One frame puts the pointer over the list before the wheel moves.
        fixture.Pointer = new Vector2(50f, 50f);
        fixture.Step();

        // A negative axis value scrolls towards the end, so -2 raises the offset by two wheel
        // steps. The 500-tall row in a 100-tall view leaves 400 of travel before clamping.
        fixture.World.Input.SetAxis(UiSystem.ScrollAxisName, -2f);
        fixture.Step();

        Assert.Equal(2f * scroll.WheelStep, scroll.Offset);
    }

    private sealed class ThrowingHandler : Sandlot.Engine.Scene.Component, IPointerDownHandler
    {
        public void OnPointerDown(in PointerEvent pointer) => throw new InvalidOperationException("boom");
    }
}
