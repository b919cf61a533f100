using System.Numerics;
using Sandlot.Engine.Rendering;

namespace Sandlot.Desktop.Backend;

/// <summary>
/// The moving renderers of one mesh and way of shading gathered for instanced draws, refilled every frame. Materials
/// that differ only in colour share a batch: each instance carries its colour in the bottom row of its transform.
/// </summary>
internal sealed class InstanceBatch(Mesh mesh, ShadingKind shading)
{
    public Mesh Mesh { get; } = mesh;

    public ShadingKind Shading { get; } = shading;

    /// <summary>Transforms (Raylib convention) of the instances the camera sees, by the level of detail their size on screen needs.</summary>
    public FrameList<Matrix4x4>[] Levels { get; } = [new(), new(), new()];

    /// <summary>Transforms of the instances that cast a shadow into the shadow map's box.</summary>
    public FrameList<Matrix4x4> Casters { get; } = new();

    /// <summary>The casters' bounding spheres in GL space (centre and radius), in the order of <see cref="Casters"/>.</summary>
    public FrameList<Vector4> CasterSpheres { get; } = new();

    public void AddCaster(in Matrix4x4 transform, Vector4 sphere)
    {
        Casters.Add(transform);
        CasterSpheres.Add(sphere);
    }

    public int VisibleCount
    {
        get
        {
            var count = 0;
            foreach (var level in Levels)
            {
                count += level.Count;
            }

            return count;
        }
    }

    public void Clear()
    {
        foreach (var level in Levels)
        {
            level.Clear();
        }

        Casters.Clear();
        CasterSpheres.Clear();
    }
}
