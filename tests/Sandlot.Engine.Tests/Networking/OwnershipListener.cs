/*
 * Records each ownership change as "previous->current", reading the current owner from the view
 * during the callback.
 */
using Sandlot.Engine.Networking;
using Sandlot.Engine.Scene;

namespace Sandlot.Engine.Tests.Networking;

public sealed class OwnershipListener : Component, INetworkViewCallbacks
{
    public List<string> Changes { get; } = [];

    public void OnOwnershipChanged(NetworkView view, int previousOwner) => Changes.Add($"{previousOwner}->{view.OwnerActor}");
}
