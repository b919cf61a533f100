using Sandlot.Engine.Scene;
using Sandlot.Game.Platform;

namespace Sandlot.Game.AppExtras;

/// <summary>A link button to the store page of our second other title; the address is in the settings file.</summary>
public sealed class Url3 : Component
{
    public void url3() => World.Device.OpenUrl(GameSettings.Of(World).SecondTitleUrl);
}
