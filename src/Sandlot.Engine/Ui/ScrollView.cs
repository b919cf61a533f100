using System.Numerics;

namespace Sandlot.Engine.Ui;

/// <summary>
/// Shows a part of a taller <see cref="Content"/> child and clips the rest: the pointer wheel and dragging move it.
/// <see cref="FollowEnd"/> keeps the end in view as content grows (the chat), until the player scrolls up; scrolling
/// back to the end turns it on again.
/// </summary>
public sealed class ScrollView : Graphic, IDragHandler
{
    private float _offset;
    private bool _detached;

    public ScrollView() => Color = Mathematics.Color.Clear;

    public UiRect? Content { get; set; }

    /// <summary>How far the content is scrolled up, in canvas pixels, from 0 to <see cref="MaxOffset"/>.</summary>
    public float Offset
    {
        get => _offset;
        set => _offset = Math.Clamp(value, 0f, MaxOffset);
    }

    public float MaxOffset { get; internal set; }

    /// <summary>Canvas pixels moved per step of the wheel.</summary>
    public float WheelStep { get; set; } = 40f;

    public bool FollowEnd { get; set; }

    public void ScrollToStart()
    {
        _offset = 0f;
        _detached = MaxOffset > 0f;
    }

    public void ScrollToEnd()
    {
        _offset = MaxOffset;
        _detached = false;
    }

    public void OnDrag(in PointerEvent pointer)
    {
        var scale = Rect?.Scale ?? 1f;
        ScrollBy(-pointer.Delta.Y / (scale > 0f ? scale : 1f));
    }

    /// <summary>Scrolls by canvas pixels, positive towards the end.</summary>
    public void ScrollBy(float amount)
    {
        Offset = _offset + amount;
        _detached = _offset < MaxOffset - 0.5f;
    }

    internal void Clamp(float contentHeight, float viewportHeight)
    {
        MaxOffset = MathF.Max(0f, contentHeight - viewportHeight);
        _offset = FollowEnd && !_detached ? MaxOffset : Math.Clamp(_offset, 0f, MaxOffset);
    }

    internal Vector2 ContentShift => new(0f, -_offset);
}
