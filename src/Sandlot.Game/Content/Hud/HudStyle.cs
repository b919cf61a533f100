using Sandlot.Engine.Mathematics;

namespace Sandlot.Game.Content.Hud;

/// <summary>The HUD's palette: light text with dark outlines over translucent dark panels.</summary>
internal static class HudStyle
{
    public static readonly Color Panel = new(0.06f, 0.07f, 0.10f, 0.72f);
    public static readonly Color PanelSolid = new(0.08f, 0.09f, 0.13f, 0.94f);
    /// <summary>On-screen controls: dark glass, readable over snow and sky alike.</summary>
    public static readonly Color Control = new(0.05f, 0.06f, 0.09f, 0.42f);
    public static readonly Color ControlRim = new(1f, 1f, 1f, 0.35f);
    public static readonly Color Accent = new(0.96f, 0.55f, 0.20f, 0.95f);
    public static readonly Color Danger = new(0.86f, 0.24f, 0.20f, 0.95f);
    public static readonly Color Text = new(0.97f, 0.97f, 0.98f);
    public static readonly Color Muted = new(0.72f, 0.75f, 0.82f);
    public static readonly Color Health = new(0.45f, 0.90f, 0.45f);
}
