using Sandlot.Engine.Networking;
using Sandlot.Engine.Physics;
using Sandlot.Engine.Scene;

namespace Sandlot.Game.WorldObjects;

/// <summary>
/// A networked body is simulated only by the client that controls it; every other copy is kinematic and
/// follows the synchronised transform, so two clients never push the same body two ways.
/// </summary>
public sealed class SpawnedBody : Component
{
    private RigidBody? _body;
    private NetworkView? _view;

    protected override void OnCreated()
    {
        _body = GetComponent<RigidBody>();
        _view = GetComponent<NetworkView>();
    }

    protected override void OnFrame()
    {
        if (_body == null || _view == null)
        {
            return;
        }

        var remote = !_view.IsMine;
        if (_body.IsKinematic != remote)
        {
            _body.IsKinematic = remote;
        }
    }
}
