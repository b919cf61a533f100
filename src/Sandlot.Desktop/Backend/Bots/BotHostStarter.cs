using Sandlot.Engine.Networking;
using Sandlot.Engine.Scene;
using Sandlot.Game.Bots;

namespace Sandlot.Desktop.Backend.Bots;

/// <summary>
/// Starts this process's bots once its world hosts the room service (embedded or for the LAN), so the rooms created
/// with bots on that service get them from the hosting process, and a copy that only joins runs none.
/// </summary>
internal sealed class BotHostStarter : Component, IDisposable
{
    public BotSupervisorOptions options = new();
    public BotHost? host;

    protected override void OnFrame()
    {
        if (host == null && World.Network.IsHosting && World.Network.Host is { } service)
        {
            host = new BotHost(NetworkSettings.Loopback, service.Port, options);
        }
    }

    protected override void OnDestroyed() => Dispose();

    public void Dispose()
    {
        host?.Dispose();
        host = null;
    }
}
