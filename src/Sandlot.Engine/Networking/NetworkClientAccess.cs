using Sandlot.Engine.Scene;

namespace Sandlot.Engine.Networking;

/// <summary>A world's connection as <c>world.Network</c>.</summary>
public static class NetworkClientAccess
{
    extension(World world)
    {
        /// <summary>This world's view of the room service, dispatched in frame step 2 and flushed in step 5.</summary>
        public NetworkClient Network => world.RequireSystem<NetworkClient>();
    }
}
