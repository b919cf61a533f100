using Sandlot.Engine.Scene;

namespace Sandlot.Engine.Ui;

/// <summary>
/// Stacks the active children with a <see cref="UiRect"/> from the top down, each as tall as its own
/// <see cref="UiRect.SizeDelta"/> height, with spacing and padding, whatever their own anchors and positions.
/// With <see cref="ControlChildWidth"/> each child spans the width less the padding. With
/// <see cref="FitContentHeight"/> the element itself grows to its children (the content of a scroll view).
/// </summary>
public sealed class VerticalLayout : Component
{
    public float Spacing { get; set; }

    public float PaddingLeft { get; set; }

    public float PaddingRight { get; set; }

    public float PaddingTop { get; set; }

    public float PaddingBottom { get; set; }

    public bool ControlChildWidth { get; set; } = true;

    public bool FitContentHeight { get; set; }

    /// <summary>The height the children take, padding included, in canvas pixels.</summary>
    public float ContentHeight()
    {
        var height = PaddingTop + PaddingBottom;
        var count = 0;
        var transform = Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i).SceneObject;
            var rect = child.ActiveSelf ? child.GetComponent<UiRect>() : null;
            if (rect == null)
            {
                continue;
            }

            height += rect.SizeDelta.Y;
            count++;
        }

        return height + (count > 1 ? Spacing * (count - 1) : 0f);
    }
}
