using Sandlot.Engine.Scene;
using Sandlot.Game.Platform;

namespace Sandlot.Game.Content.Menu;

/// <summary>Shows the corner extras (quality and links, the "Also from us" card) only with the main page, and the card only while adverts are on.</summary>
internal sealed class MainPageExtras : Component
{
    public SceneObject? main_panel;
    public SceneObject? extras;
    public SceneObject? banner;
    public AppExtras.SettingsScreen? settings;

    protected override void OnFirstActive() => OnFrame();

    protected override void OnFrame()
    {
        var main = main_panel is { ActiveSelf: true };
        extras?.SetActive(main);
        banner?.SetActive(main && !Advertising.IsOff(World));
    }
}
