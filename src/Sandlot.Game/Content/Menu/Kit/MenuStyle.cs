/*
 * Holds the colours that the menu's widgets, list rows and scene share as read-only values, so a
 * change here recolours the places that use it together. Text and Muted are light, for use on the
 * dark panels, while Field is a light background for inputs.
 */
using Sandlot.Engine.Mathematics;

namespace Sandlot.Game.Content.Menu.Kit;

/// <summary>The menu's palette: a dusk sky over a sandy horizon, with one warm accent for the main actions.</summary>
internal static class MenuStyle
{
    public static readonly Color Sky = new(0.10f, 0.12f, 0.19f);
    public static readonly Color SkyMid = new(0.17f, 0.16f, 0.24f);
    public static readonly Color SkyLow = new(0.30f, 0.22f, 0.28f);
    public static readonly Color Sun = new(0.98f, 0.66f, 0.33f);
    public static readonly Color DuneFar = new(0.55f, 0.38f, 0.27f);
    public static readonly Color DuneNear = new(0.76f, 0.55f, 0.33f);
    /// <summary>
    /// Slightly transparent, so what lies behind the panel shows through faintly; PanelRow is
    /// opaque.
    /// </summary>
    public static readonly Color Panel = new(0.08f, 0.09f, 0.13f, 0.88f);
    public static readonly Color PanelRow = new(0.16f, 0.18f, 0.25f, 1f);
    public static readonly Color Field = new(0.94f, 0.94f, 0.96f);
    public static readonly Color Accent = new(0.96f, 0.55f, 0.20f);
    public static readonly Color Secondary = new(0.30f, 0.34f, 0.45f);
    public static readonly Color Text = new(0.95f, 0.95f, 0.97f);
    public static readonly Color Muted = new(0.66f, 0.69f, 0.78f);
}
