using System.Numerics;
using Sandlot.Engine.Mathematics;
using Sandlot.Engine.Physics;

namespace Sandlot.Engine.Navigation;

/// <summary>
/// Samples a world's static colliders into a <see cref="NavGrid"/>: rays down through each cell find its floors (flat
/// enough, with room above), and between neighbouring floors rays down at each quarter of the way and two rays across at knee and
/// chest height decide whether a walker gets from one to the other: no step or slope too steep, no gap, no wall.
/// Bodies (props, vehicles, players) and triggers are left out: they move.
/// </summary>
public sealed class NavGridBuilder
{
    private readonly PhysicsWorld _physics;
    private readonly NavGridSettings _settings;
    private readonly List<RaycastHit> _hits = [];
    private readonly List<RaycastHit> _column = [];
    private readonly List<float> _floors = [];

    public NavGridBuilder(PhysicsWorld physics, NavGridSettings? settings = null)
    {
        _physics = physics;
        _settings = settings ?? new NavGridSettings();
    }

    /// <summary>Builds the grid over the flat rectangle from <paramref name="min"/> to <paramref name="max"/> (x, z), between heights <paramref name="bottom"/> and <paramref name="top"/>.</summary>
    public NavGrid Build(Vector2 min, Vector2 max, float bottom, float top)
    {
        var size = _settings.CellSize;
        var countX = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / size));
        var countZ = Math.Max(1, (int)MathF.Ceiling((max.Y - min.Y) / size));
        var grid = new NavGrid(min, countX, countZ, size, Math.Clamp(_settings.MaxLayers, 1, 8));
        for (var z = 0; z < countZ; z++)
        {
            for (var x = 0; x < countX; x++)
            {
                SampleFloors(grid, x, z, bottom, top);
            }
        }

        for (var z = 0; z < countZ; z++)
        {
            for (var x = 0; x < countX; x++)
            {
                // Orthogonal ways first: a diagonal is open only where both orthogonal ways round its corner are.
                LinkCell(grid, x, z, 0);
                LinkCell(grid, x, z, 1);
            }
        }

        for (var z = 0; z < countZ; z++)
        {
            for (var x = 0; x < countX; x++)
            {
                LinkCell(grid, x, z, 4);
                LinkCell(grid, x, z, 5);
            }
        }

        MarkRegions(grid);
        return grid;
    }

    private void SampleFloors(NavGrid grid, int x, int z, float bottom, float top)
    {
        var centre = new Vector3(grid.Origin.X + ((x + 0.5f) * grid.CellSize), top, grid.Origin.Y + ((z + 0.5f) * grid.CellSize));
        _column.Clear();
        _physics.RaycastAll(new Ray(centre, -Vector3.UnitY), _column, top - bottom, triggers: TriggerInteraction.Ignore);
        _floors.Clear();
        foreach (var hit in _column)
        {
            if (!IsStatic(hit.Collider) || hit.Normal.Y < _settings.MinFloorNormalY)
            {
                continue;
            }

            // Room to stand: nothing static within the walker's height above the floor.
            var floor = hit.Point;
            if (NearestStatic(floor + (Vector3.UnitY * 0.05f), Vector3.UnitY, _settings.Clearance - 0.05f, out _))
            {
                continue;
            }

            _floors.Add(floor.Y);
            if (_floors.Count == grid.Layers)
            {
                break;
            }
        }

        var cell = (z * grid.CountX) + x;
        for (var layer = 0; layer < _floors.Count; layer++)
        {
            grid.SetFloor((cell * grid.Layers) + layer, _floors[layer]);
            grid.FloorCount++;
        }
    }

    private void LinkCell(NavGrid grid, int x, int z, int direction)
    {
        var nx = x + NavGrid.DX[direction];
        var nz = z + NavGrid.DZ[direction];
        if (nx < 0 || nz < 0 || nx >= grid.CountX || nz >= grid.CountZ)
        {
            return;
        }

        var layers = grid.Layers;
        var cell = (z * grid.CountX) + x;
        var other = (nz * grid.CountX) + nx;
        var back = Opposite(direction);
        for (var la = 0; la < layers; la++)
        {
            var a = (cell * layers) + la;
            if (!grid.IsFloor(a))
            {
                continue;
            }

            var best = -1;
            var bestRise = float.MaxValue;
            for (var lb = 0; lb < layers; lb++)
            {
                var b = (other * layers) + lb;
                if (!grid.IsFloor(b))
                {
                    continue;
                }

                var rise = MathF.Abs(grid.HeightOf(b) - grid.HeightOf(a));
                if (rise < bestRise && (direction < 4 || DiagonalCornersOpen(grid, a, b, direction)) && Passable(grid.PositionOf(a), grid.PositionOf(b), direction >= 4))
                {
                    best = lb;
                    bestRise = rise;
                }
            }

            if (best >= 0)
            {
                grid.SetLink(a, direction, best);
                grid.SetLink((other * layers) + best, back, la);
            }
        }
    }

    /// <summary>Both orthogonal ways round the corner lead from a to b.</summary>
    private static bool DiagonalCornersOpen(NavGrid grid, int a, int b, int direction)
    {
        var (first, second) = direction switch
        {
            4 => (0, 1),
            5 => (2, 1),
            6 => (2, 3),
            _ => (0, 3),
        };
        var viaFirst = grid.Neighbour(a, first);
        var viaSecond = grid.Neighbour(a, second);
        return viaFirst >= 0 && viaSecond >= 0 && grid.Neighbour(viaFirst, second) == b && grid.Neighbour(viaSecond, first) == b;
    }

    private bool Passable(Vector3 a, Vector3 b, bool diagonal)
    {
        var step = _settings.MaxStep * (diagonal ? 1.41f : 1f);
        if (MathF.Abs(b.Y - a.Y) > 4f * step)
        {
            return false;
        }

        // The floor at each quarter of the way: none is a gap, a jump in height a step too high.
        var high = MathF.Max(a.Y, b.Y);
        var last = a.Y;
        for (var k = 1; k <= 3; k++)
        {
            var probe = Vector3.Lerp(a, b, k / 4f) with { Y = high + 0.6f };
            if (!NearestStatic(probe, -Vector3.UnitY, MathF.Abs(b.Y - a.Y) + 1.2f, out var floor) || MathF.Abs(floor.Point.Y - last) > step)
            {
                return false;
            }

            last = floor.Point.Y;
        }

        return MathF.Abs(b.Y - last) <= step && Clear(a, b, _settings.KneeHeight) && Clear(a, b, _settings.ChestHeight);
    }

    /// <summary>No wall, rail or post between two floors at a height: a ball a little narrower than a walker gets through.</summary>
    private bool Clear(Vector3 a, Vector3 b, float height)
    {
        var from = a + (Vector3.UnitY * height);
        var to = b + (Vector3.UnitY * height);
        var way = to - from;
        var length = way.Length();
        if (length < 1e-4f)
        {
            return true;
        }

        _hits.Clear();
        _physics.SphereCastAll(new Ray(from, way / length), _settings.WalkerRadius, _hits, length, triggers: TriggerInteraction.Ignore);
        foreach (var hit in _hits)
        {
            if (IsStatic(hit.Collider))
            {
                return false;
            }
        }

        return true;
    }

    private bool NearestStatic(Vector3 origin, Vector3 direction, float distance, out RaycastHit nearest)
    {
        _hits.Clear();
        _physics.RaycastAll(new Ray(origin, direction), _hits, distance, triggers: TriggerInteraction.Ignore);
        foreach (var hit in _hits)
        {
            if (IsStatic(hit.Collider))
            {
                nearest = hit;
                return true;
            }
        }

        nearest = default;
        return false;
    }

    private static bool IsStatic(Collider collider) => collider.AttachedRigidBody == null && !collider.IsTrigger;

    private static int Opposite(int direction) => direction < 4 ? (direction + 2) % 4 : 4 + ((direction - 4 + 2) % 4);

    private static void MarkRegions(NavGrid grid)
    {
        var queue = new int[grid.NodeCount];
        var region = 0;
        for (var start = 0; start < grid.NodeCount; start++)
        {
            if (!grid.IsFloor(start) || grid.RegionOf(start) >= 0)
            {
                continue;
            }

            var head = 0;
            var tail = 0;
            queue[tail++] = start;
            grid.SetRegion(start, region);
            while (head < tail)
            {
                var node = queue[head++];
                for (var d = 0; d < 8; d++)
                {
                    var next = grid.Neighbour(node, d);
                    if (next >= 0 && grid.RegionOf(next) < 0)
                    {
                        grid.SetRegion(next, region);
                        queue[tail++] = next;
                    }
                }
            }

            region++;
        }

        grid.RegionCount = region;
    }
}
