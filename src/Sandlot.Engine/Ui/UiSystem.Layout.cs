/*
 * Turns the active canvases into screen rectangles and a draw list in painting order. Layout
 * places each canvas, sorts them by the depth just found, then has LayoutObject walk each tree,
 * adding a parent before its children. A vertical layout hands rectangles down by setting
 * DrivenRect and Driven on its children, which the walk reads when it reaches them. The pointer
 * code searches the same draw list backward.
 */
using System.Numerics;
using Sandlot.Engine.Mathematics;
using Sandlot.Engine.Scene;

namespace Sandlot.Engine.Ui;

/// <summary>Layout: canvases placed and sorted, then each tree walked depth first into the draw list.</summary>
public sealed partial class UiSystem
{
    /// <summary>Counts layouts, so a rectangle's <see cref="UiRect.LayoutFrame"/> tells whether the last one placed it.</summary>
    public int LayoutCount { get; private set; }

    /// <summary>Places every element of every active canvas for the current screen; cheap enough to run twice a frame.</summary>
    public void Layout()
    {
        // Raised before the walk so that each rectangle placed below is stamped with this number;
        // those not reached keep an older one.
        LayoutCount++;
        _drawList.Clear();
        for (var i = 0; i < _canvases.Count; i++)
        {
            PlaceCanvas(_canvases[i]);
        }

        // Sorting must follow placement, which sets the Depth that is compared.
        SortCanvases();
        for (var i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (!canvas.IsOnScreen)
            {
                continue;
            }

            var root = canvas.GetComponent<UiRect>();
            // A screen canvas is sized in canvas pixels: a 1920 pixel wide screen at scale 2 gives
            // a root 960 wide.
            var size = canvas.Mode == CanvasMode.World
                ? root?.SizeDelta ?? new Vector2(100f, 100f)
                : new Vector2(ScreenWidth / canvas.Scale, ScreenHeight / canvas.Scale);
            var rootRect = new Rect(0f, 0f, size.X, size.Y);
            LayoutObject(canvas.SceneObject, rootRect, canvas, canvas.ScreenOrigin, default, false, isRoot: true);
        }
    }

    private void PlaceCanvas(Canvas canvas)
    {
        // Cleared first, so each early return below leaves the canvas out of this layout.
        canvas.IsOnScreen = false;
        if (!canvas.IsActiveAndEnabled)
        {
            return;
        }

        if (canvas.Mode == CanvasMode.Screen)
        {
            canvas.Scale = canvas.ScaleFor(ScreenWidth, ScreenHeight);
            canvas.ScreenOrigin = Vector2.Zero;
            canvas.Depth = float.NegativeInfinity;
            canvas.IsOnScreen = true;
            return;
        }

        if (Projector == null || !Projector.TryProject(canvas.Transform.Position, out var point, out var pixelsPerUnit, out var depth)
            || !float.IsFinite(pixelsPerUnit) || pixelsPerUnit <= 0f)
        {
            return;
        }

        var root = canvas.GetComponent<UiRect>();
        var size = root?.SizeDelta ?? new Vector2(100f, 100f);
        var pivot = root?.Pivot ?? new Vector2(0.5f, 0.5f);
        canvas.Scale = MathF.Max(canvas.MinWorldScale, canvas.WorldUnitsPerPixel * pixelsPerUnit);
        // Puts the root's pivot on the projected point: point (400, 300), size 100 by 100, pivot
        // 0.5 and scale 2 give the origin (300, 200).
        canvas.ScreenOrigin = point - (size * pivot * canvas.Scale);
        canvas.Depth = depth;
        canvas.IsOnScreen = true;
    }

    // World canvases first, far to near; then screen canvases by sort order; ties keep registration order.
    private void SortCanvases()
    {
        // An insertion sort in place, so the list itself stays in drawing order after the layout,
        // which is the order Find searches.
        for (var i = 1; i < _canvases.Count; i++)
        {
            var item = _canvases[i];
            var j = i - 1;
            while (j >= 0 && DrawsAfter(_canvases[j], item))
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }

            _canvases[j + 1] = item;
        }
    }

    /// <summary>
    /// True only when a must come strictly later than b; on equal keys it is false, so the sort
    /// does not swap them.
    /// </summary>
    private static bool DrawsAfter(Canvas a, Canvas b)
    {
        var aWorld = a.Mode == CanvasMode.World;
        var bWorld = b.Mode == CanvasMode.World;
        if (aWorld != bWorld)
        {
            return !aWorld;
        }

        if (aWorld && a.Depth != b.Depth)
        {
            // The smaller depth is nearer, so it is painted later and covers the farther canvas.
            return a.Depth < b.Depth;
        }

        if (a.SortOrder != b.SortOrder)
        {
            return a.SortOrder > b.SortOrder;
        }

        return a.RegistrationOrder > b.RegistrationOrder;
    }

    /// <summary>
    /// The clip rectangle has meaning only while clipped is true; both are passed by value, so a
    /// scroll view narrows them for its own subtree and not for its siblings.
    /// </summary>
    private void LayoutObject(SceneObject obj, Rect parentRect, Canvas canvas, Vector2 origin, Rect clip, bool clipped, bool isRoot)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        var ui = obj.GetComponent<UiRect>();
        Rect rect;
        // The root takes the whole canvas rectangle; its own anchors and position are not applied.
        if (isRoot)
        {
            rect = parentRect;
        }
        else if (ui == null)
        {
            rect = parentRect;
        }
        else if (ui.Driven)
        {
            rect = ui.DrivenRect;
            // The flag is used up here, so a child whose layout is later disabled goes back to its
            // anchors on the next pass.
            ui.Driven = false;
        }
        else
        {
            // Must run before ComputeRect, which reads the SizeDelta that this may change.
            FitContent(ui);
            rect = ui.ComputeRect(parentRect);
        }

        if (ui != null)
        {
            ui.SetLaidOut(parentRect, rect, origin, canvas.Scale, canvas, LayoutCount);
            ui.ScreenClip = clip;
            ui.IsClipped = clipped;
            _drawList.Add(ui);
        }

        var childParent = rect;
        var scroll = obj.GetComponent<ScrollView>();
        if (scroll != null && ui != null && scroll.IsActiveAndEnabled)
        {
            // Uses the ScreenRect that SetLaidOut has just refreshed. The scroll view's own clip
            // was stored before this, so it limits only descendants, and nested scroll views clip
            // to their shared area.
            clip = clipped ? Intersect(clip, ui.ScreenRect) : ui.ScreenRect;
            clipped = true;
            if (scroll.Content != null)
            {
                FitContent(scroll.Content);
                // Clamping comes before ContentShift is read, so content that shrank is not placed
                // with an outdated shift. The height is measured against the unshifted rectangle.
                scroll.Clamp(scroll.Content.ComputeRect(rect).Height, rect.Height);
            }

            childParent = rect.Offset(0f, scroll.ContentShift.Y);
        }

        var layout = obj.GetComponent<VerticalLayout>();
        if (layout != null && layout.IsActiveAndEnabled)
        {
            Arrange(obj, layout, rect);
        }

        var transform = obj.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i).SceneObject;
            // A child with its own canvas is the root of a separate tree, so it is not placed or
            // drawn as part of this one.
            if (child.GetComponent<Canvas>() == null)
            {
                LayoutObject(child, childParent, canvas, origin, clip, clipped, isRoot: false);
            }
        }
    }

    /// <summary>
    /// Writes the layout's content height into SizeDelta.Y and keeps the width, so a height set by
    /// hand on such an element is overwritten.
    /// </summary>
    private static void FitContent(UiRect ui)
    {
        var layout = ui.GetComponent<VerticalLayout>();
        if (layout != null && layout.FitContentHeight && layout.IsActiveAndEnabled)
        {
            ui.SizeDelta = new Vector2(ui.SizeDelta.X, layout.ContentHeight());
        }
    }

    /// <summary>
    /// Stacks children downward: with the rectangle at y 0, top padding 10, spacing 5 and heights
    /// 20 and 30, they start at 10 and 35. Children that are inactive or have no UiRect take up no
    /// room and no spacing.
    /// </summary>
    private static void Arrange(SceneObject obj, VerticalLayout layout, Rect rect)
    {
        var y = rect.Y + layout.PaddingTop;
        var transform = obj.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i).SceneObject;
            var childRect = child.ActiveSelf ? child.GetComponent<UiRect>() : null;
            if (childRect == null)
            {
                continue;
            }

            var width = layout.ControlChildWidth ? rect.Width - layout.PaddingLeft - layout.PaddingRight : childRect.SizeDelta.X;
            var height = childRect.SizeDelta.Y;
            childRect.DrivenRect = new Rect(rect.X + layout.PaddingLeft, y, width, height);
            childRect.Driven = true;
            y += height + layout.Spacing;
        }
    }

    /// <summary>
    /// Areas that do not overlap give a zero size, never a negative one: spans 0 to 10 and 20 to 30
    /// yield a start of 20 and a width of 0.
    /// </summary>
    private static Rect Intersect(Rect a, Rect b)
    {
        var x0 = MathF.Max(a.X, b.X);
        var y0 = MathF.Max(a.Y, b.Y);
        var x1 = MathF.Min(a.XMax, b.XMax);
        var y1 = MathF.Min(a.YMax, b.YMax);
        return new Rect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }
}
