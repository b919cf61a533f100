using Sandlot.Engine.Rendering;
using RlMesh = Raylib_cs.Mesh;

namespace Sandlot.Desktop.Backend;

/// <summary>
/// Static geometry of one cell of the ground grid that shades alike (texture, lit, see-through), merged into a single
/// mesh in world space; each face carries its material's colour.
/// </summary>
internal sealed class StaticChunk(StaticChunkKind kind, RlMesh mesh, RlMesh coarseMesh, Bounds bounds, bool castsShadows)
{
    public Texture? Texture { get; } = kind.Texture;

    public bool Lit { get; } = kind.Lit;

    public bool Transparent { get; } = kind.Transparent;

    public RlMesh Mesh { get; } = mesh;

    /// <summary>The same geometry with detailed meshes made coarse: for far away and for the shadow map.</summary>
    public RlMesh CoarseMesh { get; } = coarseMesh;

    /// <summary>Bounds in engine world space, for culling.</summary>
    public Bounds Bounds { get; } = bounds;

    public bool CastsShadows { get; } = castsShadows;
}
