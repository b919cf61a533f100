using Sandlot.Engine.Scene;

namespace Sandlot.Engine.Physics;

/// <summary>A world's physics as <c>world.Physics</c>.</summary>
public static class PhysicsWorldAccess
{
    extension(World world)
    {
        /// <summary>This world's physics: gravity, layers, queries, settings; stepped inside each fixed step.</summary>
        public PhysicsWorld Physics => world.RequireSystem<PhysicsWorld>();
    }
}
