using Sandlot.Engine.Mathematics;
using Sandlot.Engine.Scene;

namespace Sandlot.Engine.Ui;

/// <summary>
/// A control the pointer works: it knows whether it is hovered and pressed, and tints its target graphic
/// (the graphic on its own object unless set) with the matching colour. A control that is not interactable
/// takes no input but still covers what lies under it.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private bool _interactable = true;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            if (!value)
            {
                IsPressed = false;
            }

            RefreshTint();
        }
    }

    public Graphic? TargetGraphic { get; set; }

    public Color NormalColor { get; set; } = Color.White;

    public Color HoverColor { get; set; } = new(0.9f, 0.9f, 0.9f);

    public Color PressedColor { get; set; } = new(0.7f, 0.7f, 0.7f);

    public Color DisabledColor { get; set; } = new(0.6f, 0.6f, 0.6f, 0.6f);

    public UiRect? Rect => GetComponent<UiRect>();

    public bool IsHovered { get; private set; }

    public bool IsPressed { get; private set; }

    /// <summary>The tint for the current state.</summary>
    public Color CurrentTint => !Interactable ? DisabledColor : IsPressed && IsHovered ? PressedColor : IsHovered ? HoverColor : NormalColor;

    public void OnPointerDown(in PointerEvent pointer)
    {
        if (!Interactable)
        {
            return;
        }

        IsPressed = true;
        RefreshTint();
        PointerDown(pointer);
    }

    public void OnPointerUp(in PointerEvent pointer)
    {
        IsPressed = false;
        RefreshTint();
    }

    public void OnPointerClick(in PointerEvent pointer)
    {
        if (Interactable)
        {
            Activate();
        }
    }

    /// <summary>What a click does: the same as a headless click by name.</summary>
    public abstract void Activate();

    protected virtual void PointerDown(in PointerEvent pointer)
    {
    }

    internal void SetHovered(bool hovered)
    {
        if (IsHovered != hovered)
        {
            IsHovered = hovered;
            RefreshTint();
        }
    }

    protected internal override void OnEnabled() => RefreshTint();

    protected internal override void OnDisabled()
    {
        IsHovered = false;
        IsPressed = false;
        var target = TargetGraphic ?? GetComponent<Graphic>();
        if (target != null)
        {
            target.StateTint = Color.White;
        }
    }

    private void RefreshTint()
    {
        if (SceneObject == null)
        {
            return;
        }

        var target = TargetGraphic ?? GetComponent<Graphic>();
        if (target != null)
        {
            target.StateTint = CurrentTint;
        }
    }
}
