using Sandlot.Engine.Networking;

namespace Sandlot.Engine.Scene;

/// <summary>The world's connection to the room service, dispatched in frame step 2 and flushed in step 5.</summary>
public sealed partial class World
{
    /// <summary>This world's view of the room service.</summary>
    public NetworkClient Network { get; private set; } = null!;

    partial void CreateNetwork() => Network = new NetworkClient(this);

    partial void DispatchNetwork() => Network.Dispatch();

    partial void FlushNetwork() => Network.FlushFrame();
}
