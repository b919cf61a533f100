using System.Numerics;

namespace Sandlot.Engine.Navigation;

/// <summary>
/// A walkable grid over an area: each square cell holds up to <see cref="Layers"/> floors one above another, and each
/// floor knows which floor of each of its eight neighbours a walker reaches from it. A node is a cell's floor,
/// numbered <c>cell * Layers + layer</c>. Built once by <see cref="NavGridBuilder"/> and read-only after, so several
/// threads may search it at once, each with its own <see cref="NavPathfinder"/>.
/// </summary>
public sealed class NavGrid
{
    /// <summary>Neighbour offsets, orthogonal first; index d links a node to the cell at (x + DX[d], z + DZ[d]).</summary>
    internal static readonly int[] DX = [1, 0, -1, 0, 1, -1, -1, 1];

    internal static readonly int[] DZ = [0, 1, 0, -1, 1, 1, -1, -1];

    private readonly float[] _heights;
    private readonly sbyte[] _links;
    private readonly int[] _regions;

    internal NavGrid(Vector2 origin, int countX, int countZ, float cellSize, int layers)
    {
        Origin = origin;
        CountX = countX;
        CountZ = countZ;
        CellSize = cellSize;
        Layers = layers;
        NodeCount = countX * countZ * layers;
        _heights = new float[NodeCount];
        Array.Fill(_heights, float.NaN);
        _links = new sbyte[NodeCount * 8];
        Array.Fill(_links, (sbyte)-1);
        _regions = new int[NodeCount];
        Array.Fill(_regions, -1);
    }

    /// <summary>The (x, z) corner of cell (0, 0).</summary>
    public Vector2 Origin { get; }

    public int CountX { get; }

    public int CountZ { get; }

    public float CellSize { get; }

    public int Layers { get; }

    public int NodeCount { get; }

    /// <summary>Connected parts of the grid.</summary>
    public int RegionCount { get; internal set; }

    /// <summary>Nodes with a floor.</summary>
    public int FloorCount { get; internal set; }

    /// <summary>Whether a node has a floor.</summary>
    public bool IsFloor(int node) => node >= 0 && node < NodeCount && !float.IsNaN(_heights[node]);

    /// <summary>The connected part of the grid a node belongs to (-1 without a floor): a walker reaches every node of its own.</summary>
    public int RegionOf(int node) => node >= 0 && node < NodeCount ? _regions[node] : -1;

    /// <summary>The middle of a node's floor.</summary>
    public Vector3 PositionOf(int node)
    {
        var cell = node / Layers;
        var x = cell % CountX;
        var z = cell / CountX;
        return new Vector3(Origin.X + ((x + 0.5f) * CellSize), _heights[node], Origin.Y + ((z + 0.5f) * CellSize));
    }

    /// <summary>The neighbour's node a walker reaches from a node in direction d (0 to 7), or -1.</summary>
    public int Neighbour(int node, int direction)
    {
        var layer = _links[(node * 8) + direction];
        if (layer < 0)
        {
            return -1;
        }

        var cell = node / Layers;
        var x = (cell % CountX) + DX[direction];
        var z = (cell / CountX) + DZ[direction];
        return (((z * CountX) + x) * Layers) + layer;
    }

    /// <summary>How many of a node's eight ways are open: fewer means a wall or an edge nearby.</summary>
    public int OpenWays(int node)
    {
        var open = 0;
        for (var d = 0; d < 8; d++)
        {
            open += _links[(node * 8) + d] >= 0 ? 1 : 0;
        }

        return open;
    }

    /// <summary>
    /// The floor node nearest a point: in the point's cell, the floor closest below it (or a little above), else the
    /// nearest floor within <paramref name="searchCells"/> cells. -1 when none.
    /// </summary>
    public int NearestNode(Vector3 position, int searchCells = 3, int region = -1)
    {
        var cx = (int)MathF.Floor((position.X - Origin.X) / CellSize);
        var cz = (int)MathF.Floor((position.Z - Origin.Y) / CellSize);
        var best = -1;
        var bestScore = float.MaxValue;
        for (var ring = 0; ring <= searchCells && best < 0; ring++)
        {
            for (var dz = -ring; dz <= ring; dz++)
            {
                for (var dx = -ring; dx <= ring; dx++)
                {
                    if (Math.Max(Math.Abs(dx), Math.Abs(dz)) != ring)
                    {
                        continue;
                    }

                    var x = cx + dx;
                    var z = cz + dz;
                    if (x < 0 || z < 0 || x >= CountX || z >= CountZ)
                    {
                        continue;
                    }

                    var cell = (z * CountX) + x;
                    for (var layer = 0; layer < Layers; layer++)
                    {
                        var node = (cell * Layers) + layer;
                        var h = _heights[node];
                        if (float.IsNaN(h) || (region >= 0 && _regions[node] != region))
                        {
                            continue;
                        }

                        // Floors above the point count three times their height: the walker stands on, not under, its floor.
                        var rise = h - position.Y;
                        var score = (rise > 0.5f ? rise * 3f : MathF.Abs(rise)) + ((dx * dx) + (dz * dz));
                        if (score < bestScore)
                        {
                            bestScore = score;
                            best = node;
                        }
                    }
                }
            }
        }

        return best;
    }

    internal float HeightOf(int node) => _heights[node];

    internal void SetFloor(int node, float height) => _heights[node] = height;

    internal void SetLink(int node, int direction, int neighbourLayer) => _links[(node * 8) + direction] = (sbyte)neighbourLayer;

    internal int LinkLayer(int node, int direction) => _links[(node * 8) + direction];

    internal void SetRegion(int node, int region) => _regions[node] = region;

    /// <summary>Nodes in a region.</summary>
    public int RegionSize(int region)
    {
        var count = 0;
        for (var i = 0; i < NodeCount; i++)
        {
            count += _regions[i] == region ? 1 : 0;
        }

        return count;
    }
}
