using Sandlot.Engine.Scene;

namespace Sandlot.Engine.Rendering;

/// <summary>What a world shows, as <c>world.Rendering</c>.</summary>
public static class RenderSceneAccess
{
    extension(World world)
    {
        /// <summary>This world's cameras, meshes, particles, lighting and quality.</summary>
        public RenderScene Rendering => world.RequireSystem<RenderScene>();
    }
}
