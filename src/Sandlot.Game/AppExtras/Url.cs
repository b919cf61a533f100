using Sandlot.Engine.Scene;
using Sandlot.Game.Platform;

namespace Sandlot.Game.AppExtras;

/// <summary>A link button to the maker's social page; the address is in the settings file.</summary>
public sealed class Url : Component
{
    public void url() => World.Device.OpenUrl(GameSettings.Of(World).MakerPageUrl);
}
