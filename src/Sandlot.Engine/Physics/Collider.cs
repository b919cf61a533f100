using Sandlot.Engine.Scene;

namespace Sandlot.Engine.Physics;

/// <summary>A shape that takes part in collisions and trigger reports.</summary>
public abstract class Collider : Component
{
}
