using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Sandlot.Engine.Physics;

/// <summary>
/// A height-field terrain: a grid of <see cref="CountX"/> × <see cref="CountZ"/> heights, <see cref="CellSize"/> apart,
/// starting at its object's position and running along +X and +Z (keep the object unrotated and unscaled).
/// It is always static. Each cell is two triangles split from its (0, 0) corner to its (1, 1) corner;
/// <see cref="HeightAt"/> follows the same triangles. While <see cref="KeepBodiesAbove"/> is set, a body whose centre
/// of mass ends a step under the surface is put back on top of it: thin triangles alone let fast bodies through.
/// </summary>
public sealed class TerrainCollider : Collider
{
    private float[] _heights = [0f, 0f, 0f, 0f];
    private Vector3 _origin;
    private float _inverseCellSize = 1f;

    public int CountX { get; private set; } = 2;

    public int CountZ { get; private set; } = 2;

    public float CellSize { get; private set; } = 1f;

    /// <summary>Puts bodies that fell through the triangles back above the ground (on by default).</summary>
    public bool KeepBodiesAbove { get; set; } = true;

    /// <summary>Bodies this terrain has put back on top since it was created.</summary>
    public int BodiesRescued { get; internal set; }

    public Vector3 Size => new((CountX - 1) * CellSize, 0f, (CountZ - 1) * CellSize);

    /// <summary>The world height of the highest vertex: nothing above it can be under the surface.</summary>
    internal float Top { get; private set; } = float.PositiveInfinity;

    internal override bool AlwaysStatic => true;

    /// <summary>Sets the grid: <paramref name="heights"/>[z * countX + x], in units above the object's position.</summary>
    public void SetHeights(float[] heights, int countX, int countZ, float cellSize)
    {
        if (countX < 2 || countZ < 2 || heights.Length != countX * countZ)
        {
            World.Log.Error($"TerrainCollider on \"{Name}\" refused a {countX} × {countZ} grid of {heights.Length} heights");
            return;
        }

        if (!float.IsFinite(cellSize) || cellSize <= 0f)
        {
            World.Log.Error($"TerrainCollider on \"{Name}\" refused cell size {cellSize}");
            return;
        }

        foreach (var h in heights)
        {
            if (!float.IsFinite(h))
            {
                World.Log.Error($"TerrainCollider on \"{Name}\" refused a non-finite height");
                return;
            }
        }

        _heights = (float[])heights.Clone();
        CountX = countX;
        CountZ = countZ;
        CellSize = cellSize;
        Rebuild();
    }

    /// <summary>The grid height at a vertex.</summary>
    public float GetHeight(int x, int z) => _heights[(Math.Clamp(z, 0, CountZ - 1) * CountX) + Math.Clamp(x, 0, CountX - 1)];

    /// <summary>The world height of the surface at a world (x, z), or NaN outside the grid.</summary>
    public float HeightAt(float worldX, float worldZ)
    {
        var lx = (worldX - _origin.X) * _inverseCellSize;
        var lz = (worldZ - _origin.Z) * _inverseCellSize;
        if (!(lx >= 0f && lz >= 0f && lx <= CountX - 1 && lz <= CountZ - 1))
        {
            return float.NaN;
        }

        var x = Math.Min((int)lx, CountX - 2);
        var z = Math.Min((int)lz, CountZ - 2);
        var fx = lx - x;
        var fz = lz - z;
        var h00 = _heights[(z * CountX) + x];
        var h10 = _heights[(z * CountX) + x + 1];
        var h01 = _heights[((z + 1) * CountX) + x];
        var h11 = _heights[((z + 1) * CountX) + x + 1];
        var h = fz > fx
            ? h00 + (fz * (h01 - h00)) + (fx * (h11 - h01))
            : h00 + (fx * (h10 - h00)) + (fz * (h11 - h10));
        return _origin.Y + h;
    }

    /// <summary>The world height of the surface under a world position (NaN outside the grid).</summary>
    public float SampleHeight(Vector3 worldPosition) => HeightAt(worldPosition.X, worldPosition.Z);

    internal override void BuildShapes(in ShapePose pose, List<RigidBodyShape> into)
    {
        _origin = Transform.Position + Center;
        _inverseCellSize = 1f / CellSize;
        var highest = float.MinValue;
        foreach (var h in _heights)
        {
            highest = MathF.Max(highest, h);
        }

        Top = _origin.Y + highest;
        var points = new JVector[CountX * CountZ];
        for (var z = 0; z < CountZ; z++)
        {
            for (var x = 0; x < CountX; x++)
            {
                points[(z * CountX) + x] = Conv.J(pose.Apply(Center + new Vector3(x * CellSize, _heights[(z * CountX) + x], z * CellSize)));
            }
        }

        var indices = BuildIndices(CountX, CountZ);
        var mesh = new TriangleMesh(points, indices, true);
        var count = mesh.Indices.Length;
        for (var i = 0; i < count; i++)
        {
            into.Add(new ColliderTriangleShape(this, mesh, i));
        }
    }

    /// <summary>Triangle indices of a grid, two triangles per cell, wound so that Jitter2 sees them facing up.</summary>
    internal static int[] BuildIndices(int countX, int countZ)
    {
        var indices = new int[(countX - 1) * (countZ - 1) * 6];
        var k = 0;
        for (var z = 0; z < countZ - 1; z++)
        {
            for (var x = 0; x < countX - 1; x++)
            {
                var i00 = (z * countX) + x;
                var i10 = i00 + 1;
                var i01 = i00 + countX;
                var i11 = i01 + 1;
                indices[k++] = i00;
                indices[k++] = i01;
                indices[k++] = i11;
                indices[k++] = i00;
                indices[k++] = i11;
                indices[k++] = i10;
            }
        }

        return indices;
    }

    internal override float Volume(Vector3 scale) => 0f;
}
