using System.Numerics;

namespace Sandlot.Engine.Navigation;

/// <summary>
/// A* over a <see cref="NavGrid"/> with its open and closed sets allocated once, so a search allocates nothing. Nodes
/// beside a wall or an edge cost a little more, which keeps paths off walls. One pathfinder per searching thread.
/// </summary>
public sealed class NavPathfinder
{
    private const float Diagonal = 1.41421356f;
    private const float NearWallCost = 0.6f;

    private readonly float[] _cost;
    private readonly int[] _parent;
    private readonly int[] _stamp;
    private readonly bool[] _closed;
    private readonly int[] _heap;
    private readonly int[] _heapIndex;
    private readonly float[] _priority;
    private readonly int[] _reversed;
    private int _heapCount;
    private int _search;

    public NavPathfinder(NavGrid grid)
    {
        Grid = grid;
        var n = grid.NodeCount;
        _cost = new float[n];
        _parent = new int[n];
        _stamp = new int[n];
        _closed = new bool[n];
        _heap = new int[n];
        _heapIndex = new int[n];
        _priority = new float[n];
        _reversed = new int[n];
    }

    public NavGrid Grid { get; }

    /// <summary>Nodes expanded by the last search.</summary>
    public int LastExpanded { get; private set; }

    /// <summary>
    /// The cheapest way from one node to another, as floor points from the start's neighbour to the goal (the start
    /// itself left out), into <paramref name="path"/> (cleared first), going round the <paramref name="avoid"/> nodes
    /// (where the walker found itself blocked). False when the goal cannot be reached within <paramref name="maxExpanded"/> nodes.
    /// </summary>
    public bool FindPath(int start, int goal, List<Vector3> path, ReadOnlySpan<int> avoid = default, int maxExpanded = 30000)
    {
        path.Clear();
        LastExpanded = 0;
        if (!Grid.IsFloor(start) || !Grid.IsFloor(goal) || Grid.RegionOf(start) != Grid.RegionOf(goal))
        {
            return false;
        }

        if (++_search == int.MaxValue)
        {
            Array.Clear(_stamp);
            _search = 1;
        }

        var goalPosition = Grid.PositionOf(goal);
        _heapCount = 0;
        Open(start, -1, 0f, goalPosition);
        while (_heapCount > 0)
        {
            var node = Pop();
            if (node == goal)
            {
                Collect(goal, path);
                return true;
            }

            _closed[node] = true;
            if (++LastExpanded > maxExpanded)
            {
                return false;
            }

            for (var d = 0; d < 8; d++)
            {
                var next = Grid.Neighbour(node, d);
                if (next < 0 || (_stamp[next] == _search && _closed[next]) || (next != goal && avoid.Contains(next)))
                {
                    continue;
                }

                var step = (d < 4 ? 1f : Diagonal) + (Grid.OpenWays(next) < 8 ? NearWallCost : 0f);
                Open(next, node, _cost[node] + step, goalPosition);
            }
        }

        return false;
    }

    private void Open(int node, int parent, float cost, Vector3 goal)
    {
        if (_stamp[node] != _search)
        {
            _stamp[node] = _search;
            _closed[node] = false;
            _cost[node] = cost;
            _parent[node] = parent;
            _priority[node] = cost + Heuristic(node, goal);
            Push(node);
            return;
        }

        if (cost >= _cost[node])
        {
            return;
        }

        _cost[node] = cost;
        _parent[node] = parent;
        _priority[node] = cost + Heuristic(node, goal);
        Up(_heapIndex[node]);
    }

    /// <summary>Octile distance in cells: never more than the true cost.</summary>
    private float Heuristic(int node, Vector3 goal)
    {
        var p = Grid.PositionOf(node);
        var dx = MathF.Abs(p.X - goal.X) / Grid.CellSize;
        var dz = MathF.Abs(p.Z - goal.Z) / Grid.CellSize;
        return MathF.Max(dx, dz) + ((Diagonal - 1f) * MathF.Min(dx, dz));
    }

    private void Collect(int goal, List<Vector3> path)
    {
        var count = 0;
        for (var node = goal; _parent[node] >= 0; node = _parent[node])
        {
            _reversed[count++] = node;
        }

        for (var i = count - 1; i >= 0; i--)
        {
            path.Add(Grid.PositionOf(_reversed[i]));
        }
    }

    private void Push(int node)
    {
        _heap[_heapCount] = node;
        _heapIndex[node] = _heapCount;
        _heapCount++;
        Up(_heapCount - 1);
    }

    private int Pop()
    {
        var top = _heap[0];
        _heapCount--;
        if (_heapCount > 0)
        {
            _heap[0] = _heap[_heapCount];
            _heapIndex[_heap[0]] = 0;
            Down(0);
        }

        return top;
    }

    private void Up(int i)
    {
        var node = _heap[i];
        while (i > 0)
        {
            var parent = (i - 1) / 2;
            if (_priority[_heap[parent]] <= _priority[node])
            {
                break;
            }

            _heap[i] = _heap[parent];
            _heapIndex[_heap[i]] = i;
            i = parent;
        }

        _heap[i] = node;
        _heapIndex[node] = i;
    }

    private void Down(int i)
    {
        var node = _heap[i];
        while (true)
        {
            var child = (2 * i) + 1;
            if (child >= _heapCount)
            {
                break;
            }

            if (child + 1 < _heapCount && _priority[_heap[child + 1]] < _priority[_heap[child]])
            {
                child++;
            }

            if (_priority[_heap[child]] >= _priority[node])
            {
                break;
            }

            _heap[i] = _heap[child];
            _heapIndex[_heap[i]] = i;
            i = child;
        }

        _heap[i] = node;
        _heapIndex[node] = i;
    }
}
