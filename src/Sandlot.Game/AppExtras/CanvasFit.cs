using Sandlot.Engine.Scene;
using Sandlot.Engine.Ui;

namespace Sandlot.Game.AppExtras;

/// <summary>
/// Scales its screen canvas so the whole reference area (1280 x 720 canvas pixels) fits any window: it follows the
/// screen's narrower side. Whatever a screen lays out without overlap at the reference size then fits every window
/// shape, the spare room going to the edges.
/// </summary>
public sealed class CanvasFit : Component
{
    protected override void OnFrame() => Fit();

    protected override void OnEnabled() => Fit();

    private void Fit()
    {
        var canvas = GetComponent<Canvas>();
        if (canvas == null || canvas.ReferenceWidth <= 0f || canvas.ReferenceHeight <= 0f)
        {
            return;
        }

        var ui = World.Ui;
        var widthRatio = ui.ScreenWidth / canvas.ReferenceWidth;
        var heightRatio = ui.ScreenHeight / canvas.ReferenceHeight;
        canvas.MatchWidthOrHeight = widthRatio < heightRatio ? 0f : 1f;
    }
}
