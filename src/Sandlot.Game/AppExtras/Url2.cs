using Sandlot.Engine.Scene;
using Sandlot.Game.Platform;

namespace Sandlot.Game.AppExtras;

/// <summary>A link button to the store page of our first other title; the address is in the settings file.</summary>
public sealed class Url2 : Component
{
    public void url2() => World.Device.OpenUrl(GameSettings.Of(World).FirstTitleUrl);
}
