using Sandlot.Engine.Rendering;
using RlMesh = Raylib_cs.Mesh;

namespace Sandlot.Desktop.Backend;

/// <summary>Static geometry of one material in one cell of the ground grid, merged into a single mesh in world space.</summary>
internal sealed class StaticChunk(Material material, RlMesh mesh, Bounds bounds, bool castsShadows)
{
    public Material Material { get; } = material;

    public RlMesh Mesh { get; } = mesh;

    /// <summary>Bounds in engine world space, for culling.</summary>
    public Bounds Bounds { get; } = bounds;

    public bool CastsShadows { get; } = castsShadows;
}
