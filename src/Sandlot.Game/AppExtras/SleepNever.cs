using Sandlot.Engine.Platform;
using Sandlot.Engine.Scene;

namespace Sandlot.Game.AppExtras;

/// <summary>Keeps the screen awake: nobody touches a phone while a friend's match loads.</summary>
public sealed class SleepNever : Component
{
    protected override void OnFirstActive() => World.Device.SleepTimeout = ScreenSleepTimeout.Never;
}
