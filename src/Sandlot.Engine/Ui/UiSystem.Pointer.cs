/*
 * Turns the pointer state into hover, press, drag, release, click and wheel calls on components.
 * UpdatePointer tests the position against the rectangles of the last layout, then passes button
 * changes to BeginPress and EndPress. Nearest picks the object that answers a report and Deliver
 * calls its handlers. The target fields carry a press from one update to the next; EndPress and
 * CancelPress clear them before calling any handler.
 */
using System.Numerics;
using Sandlot.Engine.Scene;

namespace Sandlot.Engine.Ui;

/// <summary>
/// Pointer routing. The element hit is the topmost laid-out element under the pointer that catches it (a graphic
/// with <see cref="Graphic.RaycastTarget"/>, or any pointer handler); an open drop-down list comes before
/// everything. Each report goes to the nearest object, from the element hit up to its canvas, with a handler for
/// it. A press keeps its targets until release: drags and the release reach them wherever the pointer goes, and
/// the pointer counts as over the UI until then. While the pointer is locked the UI gets no reports.
/// </summary>
public sealed partial class UiSystem
{
    private SceneObject? _downTarget;
    private SceneObject? _dragTarget;
    private SceneObject? _upTarget;
    private SceneObject? _clickTarget;
    private Selectable? _hovered;
    private bool _pressActive;
    private Vector2 _pressPosition;
    /// <summary>
    /// The position up to which movement has been reported; the next report's delta is measured
    /// from here.
    /// </summary>
    private Vector2 _lastReport;

    /// <summary>The element under the pointer as of the last pointer update, or null.</summary>
    public UiRect? HoveredElement { get; private set; }

    /// <summary>The topmost element that catches the pointer at a screen point, as of the last layout.</summary>
    public UiRect? HitTest(Vector2 point)
    {
        // The draw list is in painting order, so going backward meets the topmost element first.
        // Elements that do not catch the pointer are passed over and let it through to those
        // beneath.
        for (var i = _drawList.Count - 1; i >= 0; i--)
        {
            var rect = _drawList[i];
            if (rect.LayoutFrame == LayoutCount && rect.ContainsScreenPoint(point) && CatchesPointer(rect.SceneObject))
            {
                return rect;
            }
        }

        return null;
    }

    private void UpdatePointer()
    {
        var input = _world.Input;
        var position = input.PointerPosition;
        if (input.PointerLocked)
        {
            // Ends a running press before the lock silences the UI, so its target still gets an up
            // report.
            CancelPress();
            SetHovered(null);
            HoveredElement = null;
            input.PointerOverUi = false;
            return;
        }

        var hit = HitTest(position);
        HoveredElement = hit;
        var dropdown = OpenDropdown;
        var option = -1;
        if (dropdown != null)
        {
            if (!dropdown.IsActiveAndEnabled)
            {
                // A list whose drop-down was disabled or deactivated while open is dropped here,
                // and the press below is routed as if none were open.
                OpenDropdown = null;
                dropdown = null;
            }
            else
            {
                option = dropdown.OptionAt(position, ScreenHeight);
                dropdown.HoveredOption = option;
            }
        }

        // While the pointer is on a list option, nothing beneath the list is hovered.
        SetHovered(option >= 0 || hit == null ? null : Nearest<Selectable>(hit.SceneObject)?.GetComponent<Selectable>());
        var frame = _world.Time.FrameCount;
        // Handled before the release, so a press and release within one update still give down, up
        // and click in that order.
        if (input.GetRawPointerButtonDown(0))
        {
            BeginPress(hit, dropdown, option, position, frame);
        }

        // Only movement is reported: a press at x 100 that moves to 110 and then 125 gives deltas
        // of 10 and 15. The last position advances even when there is no drag target.
        if (_pressActive && input.GetRawPointerButton(0) && position != _lastReport)
        {
            var report = new PointerEvent(position, position - _lastReport, _pressPosition, frame);
            _lastReport = position;
            if (_dragTarget != null && _dragTarget.ActiveInHierarchy)
            {
                Deliver(_dragTarget, report, PointerReport.Drag);
            }
        }

        if (_pressActive && input.GetRawPointerButtonUp(0))
        {
            EndPress(hit, position, frame);
        }

        // The wheel goes to the scroll view nearest the hit element. The sign is turned: a wheel
        // value of 0.5 with a step of 40 scrolls by -20.
        if (hit != null && input.HasAxis(ScrollAxisName))
        {
            var wheel = input.GetAxis(ScrollAxisName);
            var scroll = wheel != 0f ? Nearest<ScrollView>(hit.SceneObject)?.GetComponent<ScrollView>() : null;
            scroll?.ScrollBy(-wheel * scroll.WheelStep);
        }

        // Set last, because it depends on whether the press above began or ended in this update.
        input.PointerOverUi = hit != null || option >= 0 || _pressActive;
    }

    private void BeginPress(UiRect? hit, Dropdown? dropdown, int option, Vector2 position, int frame)
    {
        // Stays true through the drop-down returns below while the targets are null, so such a
        // press is used up: it counts as over the UI until release but reaches no handler.
        _pressActive = true;
        _pressPosition = position;
        _lastReport = position;
        _downTarget = _dragTarget = _upTarget = _clickTarget = null;
        if (dropdown != null)
        {
            if (option >= 0)
            {
                using var scope = _world.Enter();
                dropdown.Hide();
                dropdown.Value = option;
                return;
            }

            // A press on the drop-down's own object goes on to normal routing, so the list is not
            // closed here before its own handlers run.
            if (hit == null || Nearest<Dropdown>(hit.SceneObject) != dropdown.SceneObject)
            {
                // A click outside an open list only closes it.
                dropdown.Hide();
                return;
            }
        }

        if (hit == null)
        {
            // A press on the world belongs to the game.
            _pressActive = false;
            // Pressing outside the UI also ends text editing.
            FocusedField?.EndEdit();
            return;
        }

        // Each kind is looked up on its own, so a child can take the click while an ancestor takes
        // the drag.
        _downTarget = Nearest<IPointerDownHandler>(hit.SceneObject);
        _dragTarget = Nearest<IDragHandler>(hit.SceneObject);
        _upTarget = Nearest<IPointerUpHandler>(hit.SceneObject);
        _clickTarget = Nearest<IPointerClickHandler>(hit.SceneObject);
        // Focus survives only when the press would click the focused field itself; a press with no
        // click target ends the edit too.
        if (FocusedField != null && FocusedField.SceneObject != _clickTarget)
        {
            FocusedField.EndEdit();
        }

        if (_downTarget != null)
        {
            Deliver(_downTarget, new PointerEvent(position, Vector2.Zero, position, frame), PointerReport.Down);
        }
    }

    private void EndPress(UiRect? hit, Vector2 position, int frame)
    {
        var report = new PointerEvent(position, position - _lastReport, _pressPosition, frame);
        // Copied so that the press state can be cleared first; a handler then runs with no press
        // active.
        var up = _upTarget;
        var click = _clickTarget;
        _pressActive = false;
        _downTarget = _dragTarget = _upTarget = _clickTarget = null;
        if (up != null && up.ActiveInHierarchy)
        {
            Deliver(up, report, PointerReport.Up);
        }

        // A click needs the release to resolve to the same click object as the press, so sliding
        // off and back still clicks. The active check comes after the up report, whose handler may
        // have deactivated the object.
        if (click != null && click.ActiveInHierarchy && hit != null && Nearest<IPointerClickHandler>(hit.SceneObject) == click)
        {
            Deliver(click, report, PointerReport.Click);
        }
    }

    private void CancelPress()
    {
        if (!_pressActive)
        {
            return;
        }

        // Reports the last known position with no movement, and sends no click, since the press
        // was broken off.
        var report = new PointerEvent(_lastReport, Vector2.Zero, _pressPosition, _world.Time.FrameCount);
        var up = _upTarget;
        _pressActive = false;
        _downTarget = _dragTarget = _upTarget = _clickTarget = null;
        if (up != null && up.ActiveInHierarchy)
        {
            Deliver(up, report, PointerReport.Up);
        }
    }

    private void SetHovered(Selectable? selectable)
    {
        // Elements are told only of changes, and the old one is left before the new one is
        // entered.
        if (_hovered == selectable)
        {
            return;
        }

        _hovered?.SetHovered(false);
        _hovered = selectable;
        _hovered?.SetHovered(true);
    }

    private static bool CatchesPointer(SceneObject obj)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled)
            {
                continue;
            }

            // A pointer handler catches the pointer even on an object without a graphic; a graphic
            // alone does so only as a raycast target.
            if ((c is Graphic g && g.RaycastTarget) || c is IPointerDownHandler or IDragHandler or IPointerUpHandler or IPointerClickHandler)
            {
                return true;
            }
        }

        return false;
    }

    // The nearest object, from this one up to its canvas, with a running component of type T.
    private static SceneObject? Nearest<T>(SceneObject start) where T : class
    {
        for (var t = start.Transform; t != null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is T && components[i].IsActiveAndEnabled)
                {
                    return t.SceneObject;
                }
            }

            // Checked after the components, so a handler on the canvas object itself can still be
            // found, but nothing above it.
            if (t.SceneObject.GetComponent<Canvas>() != null)
            {
                break;
            }
        }

        return null;
    }

    private void Deliver(SceneObject target, in PointerEvent report, PointerReport kind)
    {
        using var scope = _world.Enter();
        var components = target.Components;
        // Each running component on the target with the matching handler is called, not just the
        // first. The state is checked right before each call, so one that an earlier handler
        // disabled is skipped.
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled)
            {
                continue;
            }

            // Inside the loop, so a handler that throws is reported and the components after it
            // still get theirs.
            try
            {
                switch (kind)
                {
                    case PointerReport.Down when c is IPointerDownHandler down:
                        down.OnPointerDown(report);
                        break;
                    case PointerReport.Drag when c is IDragHandler drag:
                        drag.OnDrag(report);
                        break;
                    case PointerReport.Up when c is IPointerUpHandler up:
                        up.OnPointerUp(report);
                        break;
                    case PointerReport.Click when c is IPointerClickHandler click:
                        click.OnPointerClick(report);
                        break;
                    default:
                        break;
                }
            }
            catch (Exception exception)
            {
                _world.ReportCallbackException(c, $"pointer {kind}", exception);
            }
        }
    }

    /// <summary>
    /// The names also go into the text of exception reports, as in "pointer Drag".
    /// </summary>
    private enum PointerReport
    {
        Down,
        Drag,
        Up,
        Click,
    }
}
