using Sandlot.Engine.Rendering;
using RlMesh = Raylib_cs.Mesh;

namespace Sandlot.Desktop.Backend;

/// <summary>
/// Static geometry of one cell of the ground grid that shades alike (texture, lit, see-through), merged into a single
/// mesh in world space at each level of detail; each face carries its material's colour.
/// </summary>
internal sealed class StaticChunk(StaticChunkKind kind, RlMesh[] levels, Bounds bounds, bool castsShadows)
{
    public Texture? Texture { get; } = kind.Texture;

    public bool Lit { get; } = kind.Lit;

    public bool Transparent { get; } = kind.Transparent;

    /// <summary>The geometry with its detailed meshes made simpler level by level: for far away and for the shadow map.</summary>
    public RlMesh[] Levels { get; } = levels;

    public RlMesh Mesh => Levels[0];

    public RlMesh CoarseMesh => Levels[^1];

    /// <summary>Bounds in engine world space, for culling.</summary>
    public Bounds Bounds { get; } = bounds;

    public bool CastsShadows { get; } = castsShadows;
}
