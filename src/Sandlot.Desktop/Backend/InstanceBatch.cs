using System.Numerics;
using Sandlot.Engine.Rendering;

namespace Sandlot.Desktop.Backend;

/// <summary>The moving renderers of one mesh and material gathered for one instanced draw, refilled every frame.</summary>
internal sealed class InstanceBatch(Mesh mesh, Material material)
{
    public Mesh Mesh { get; } = mesh;

    public Material Material { get; } = material;

    /// <summary>Transforms (Raylib convention) of the instances the camera sees.</summary>
    public Matrix4x4[] Visible { get; private set; } = new Matrix4x4[16];

    public int VisibleCount { get; private set; }

    /// <summary>Transforms of the instances that cast a shadow into the shadow map's box.</summary>
    public Matrix4x4[] Casters { get; private set; } = new Matrix4x4[16];

    public int CasterCount { get; private set; }

    public void Clear()
    {
        VisibleCount = 0;
        CasterCount = 0;
    }

    public void AddVisible(in Matrix4x4 m)
    {
        if (VisibleCount == Visible.Length)
        {
            var grown = Visible;
            Array.Resize(ref grown, grown.Length * 2);
            Visible = grown;
        }

        Visible[VisibleCount++] = m;
    }

    public void AddCaster(in Matrix4x4 m)
    {
        if (CasterCount == Casters.Length)
        {
            var grown = Casters;
            Array.Resize(ref grown, grown.Length * 2);
            Casters = grown;
        }

        Casters[CasterCount++] = m;
    }
}
