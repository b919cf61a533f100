using System.Numerics;
using Sandlot.Engine.Mathematics;
using Sandlot.Engine.Scene;

namespace Sandlot.Engine.Ui;

/// <summary>
/// The rectangle of a UI element inside its parent's rectangle, in canvas pixels with the origin at the top left
/// and y growing downward. The anchors (fractions of the parent, min and max) give a reference area; the
/// element is that area grown by <see cref="SizeDelta"/>, with its <see cref="Pivot"/> placed at the anchors'
/// pivot point moved by <see cref="AnchoredPosition"/>. Equal anchors make a fixed-size element; anchors 0 and 1
/// stretch it with the parent. Computed rectangles are refreshed by each layout of the world's UI.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchoredPosition { get; set; }

    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>The element's rectangle in its canvas, in canvas pixels, as of the last layout.</summary>
    public Rect Rect { get; private set; }

    /// <summary>The element's rectangle on screen, in screen pixels, as of the last layout.</summary>
    public Rect ScreenRect { get; internal set; }

    /// <summary>The part of the screen the element may draw and be hit in (scroll views clip their content).</summary>
    public Rect ScreenClip { get; internal set; }

    public bool IsClipped { get; internal set; }

    /// <summary>The canvas the element was last laid out in, or null when it is not under an active canvas.</summary>
    public Canvas? Canvas { get; internal set; }

    /// <summary>Screen pixels per canvas pixel.</summary>
    public float Scale { get; internal set; } = 1f;

    /// <summary>The frame number of the last layout that placed this element on screen.</summary>
    public int LayoutFrame { get; internal set; } = -1;

    internal Rect ParentRect { get; set; }

    internal Vector2 ScreenOrigin { get; set; }

    internal bool Driven { get; set; }

    internal Rect DrivenRect { get; set; }

    /// <summary>The top-left corner's offset from the anchor area's top-left corner.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - (SizeDelta * Pivot);
        set
        {
            var offsetMax = OffsetMax;
            SizeDelta = offsetMax - value;
            AnchoredPosition = value + (SizeDelta * Pivot);
        }
    }

    /// <summary>The bottom-right corner's offset from the anchor area's bottom-right corner.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + (SizeDelta * (Vector2.One - Pivot));
        set
        {
            var offsetMin = OffsetMin;
            SizeDelta = value - offsetMin;
            AnchoredPosition = offsetMin + (SizeDelta * Pivot);
        }
    }

    /// <summary>The pivot's position on screen as of the last layout; setting it moves the element there.</summary>
    public Vector2 ScreenPosition
    {
        get => new(ScreenRect.X + (ScreenRect.Width * Pivot.X), ScreenRect.Y + (ScreenRect.Height * Pivot.Y));
        set
        {
            var scale = Scale > 0f ? Scale : 1f;
            var canvasPoint = (value - ScreenOrigin) / scale;
            AnchoredPosition = canvasPoint - AnchorPivotPoint(ParentRect);
        }
    }

    /// <summary>Fills the parent, less the given margins in canvas pixels.</summary>
    public UiRect Stretch(float left = 0f, float top = 0f, float right = 0f, float bottom = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2((left - right) / 2f, (top - bottom) / 2f);
        return this;
    }

    /// <summary>A fixed-size element whose pivot sits at <paramref name="anchor"/> of the parent, moved by <paramref name="position"/>.</summary>
    public UiRect Place(Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    public bool ContainsScreenPoint(Vector2 point) => ScreenRect.Contains(point) && (!IsClipped || ScreenClip.Contains(point));

    /// <summary>Computes the rectangle in a parent rectangle, both in canvas pixels.</summary>
    public Rect ComputeRect(Rect parent)
    {
        var anchorX0 = parent.X + (parent.Width * AnchorMin.X);
        var anchorY0 = parent.Y + (parent.Height * AnchorMin.Y);
        var anchorX1 = parent.X + (parent.Width * AnchorMax.X);
        var anchorY1 = parent.Y + (parent.Height * AnchorMax.Y);
        var width = anchorX1 - anchorX0 + SizeDelta.X;
        var height = anchorY1 - anchorY0 + SizeDelta.Y;
        var pivotPoint = AnchorPivotPoint(parent) + AnchoredPosition;
        return new Rect(pivotPoint.X - (width * Pivot.X), pivotPoint.Y - (height * Pivot.Y), width, height);
    }

    internal void SetLaidOut(Rect parent, Rect rect, Vector2 screenOrigin, float scale, Canvas canvas, int frame)
    {
        ParentRect = parent;
        Rect = rect;
        ScreenOrigin = screenOrigin;
        Scale = scale;
        Canvas = canvas;
        LayoutFrame = frame;
        ScreenRect = new Rect(screenOrigin.X + (rect.X * scale), screenOrigin.Y + (rect.Y * scale), rect.Width * scale, rect.Height * scale);
    }

    private Vector2 AnchorPivotPoint(Rect parent)
    {
        var x0 = parent.X + (parent.Width * AnchorMin.X);
        var y0 = parent.Y + (parent.Height * AnchorMin.Y);
        var x1 = parent.X + (parent.Width * AnchorMax.X);
        var y1 = parent.Y + (parent.Height * AnchorMax.Y);
        return new Vector2(x0 + ((x1 - x0) * Pivot.X), y0 + ((y1 - y0) * Pivot.Y));
    }
}
