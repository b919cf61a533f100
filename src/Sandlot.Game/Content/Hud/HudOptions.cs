using Sandlot.Engine.Scene;

namespace Sandlot.Game.Content.Hud;

/// <summary>How this world's HUD is built: whether the phone-style on-screen controls are shown.</summary>
public static class HudOptions
{
    private static readonly WorldLocal<bool> s_showTouchControls = new(true);

    public static bool ShowTouchControls(World world) => s_showTouchControls.Get(world);

    public static void SetShowTouchControls(World world, bool show) => s_showTouchControls.Set(world, show);
}
