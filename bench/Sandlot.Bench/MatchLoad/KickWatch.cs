using Sandlot.Engine.Networking;

namespace Sandlot.Bench.MatchLoad;

/// <summary>Hears every disconnect of one client world, with the server's reason.</summary>
internal sealed class KickWatch : INetworkCallbacks
{
    public int Disconnects { get; private set; }

    public string? LastReason { get; private set; }

    void INetworkCallbacks.OnDisconnected(DisconnectCause cause, string message)
    {
        Disconnects++;
        LastReason = $"{cause}: {message}";
    }
}
