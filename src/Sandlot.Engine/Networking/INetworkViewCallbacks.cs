
namespace Sandlot.Engine.Networking;

/// <summary>Callbacks about one networked object, delivered to the running components on its view's object.</summary>
public interface INetworkViewCallbacks
{
    /// <summary>
    /// Another player asks for this object, whose ownership is given on request, and this client controls it.
    /// The view hands it over by itself when <see cref="NetworkView.GrantOwnershipRequests"/> is set; otherwise
    /// the component decides and calls <see cref="NetworkView.TransferOwnership(int)"/>.
    /// </summary>
    void OnOwnershipRequested(NetworkView view, NetworkPlayer? requester)
    {
    }

    void OnOwnershipChanged(NetworkView view, int previousOwner)
    {
    }
}
