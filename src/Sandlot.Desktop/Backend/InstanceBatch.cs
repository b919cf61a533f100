using Sandlot.Engine.Rendering;

namespace Sandlot.Desktop.Backend;

/// <summary>The moving renderers of one mesh and material gathered for instanced draws, refilled every frame.</summary>
internal sealed class InstanceBatch(Mesh mesh, Material material)
{
    public Mesh Mesh { get; } = mesh;

    public Material Material { get; } = material;

    /// <summary>Transforms (Raylib convention) of the instances the camera sees, by the level of detail their size on screen needs.</summary>
    public MatrixList[] Levels { get; } = [new(), new(), new()];

    /// <summary>Transforms of the instances that cast a shadow into the shadow map's box.</summary>
    public MatrixList Casters { get; } = new();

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
    }
}
