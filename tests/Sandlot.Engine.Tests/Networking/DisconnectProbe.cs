/*
 * Keeps the cause of each disconnection in order of arrival and drops the message; the explicit
 * implementation is reached through INetworkCallbacks.
 */
using Sandlot.Engine.Networking;
using Sandlot.Engine.Scene;

namespace Sandlot.Engine.Tests.Networking;

/// <summary>Records the disconnections the world's network reports.</summary>
internal sealed class DisconnectProbe : Component, INetworkCallbacks
{
    public List<DisconnectCause> Causes { get; } = [];

    void INetworkCallbacks.OnDisconnected(DisconnectCause cause, string message) => Causes.Add(cause);
}
