using System.Numerics;
using Sandlot.Engine.Input;
using Sandlot.Engine.Navigation;
using Sandlot.Engine.Scene;

namespace Sandlot.Game.Bots;

/// <summary>
/// Route-finding: the bot plans its way to each goal over the map's walking grid and follows it point by point, the
/// steering only getting it round what the grid does not know (props, vehicles, players). No progress along the
/// route for a few seconds means something blocks it: the bot plans again, and the second time picks another goal.
/// </summary>
public sealed partial class BotBrain
{
    private const float PointReached = 2f;
    private const int RouteStallFrames = 240;

    [ThreadStatic]
    private static Dictionary<NavGrid, NavPathfinder>? t_pathfinders;

    private readonly List<Vector3> _route = new(1024);
    private readonly int[] _blocked = [-1, -1, -1, -1, -1, -1, -1, -1];
    private int _blockedNext;
    private NavGrid? _grid;
    private bool _gridLooked;
    private int _routeIndex;
    private int _routeAdvancedAt;
    private int _replans;
    private Vector3 _routeGoal;

    /// <summary>Routes planned over the map's grid.</summary>
    public int RoutesPlanned { get; private set; }

    /// <summary>Times a route stalled and was planned again.</summary>
    public int Replans { get; private set; }

    /// <summary>The points of the route the bot now follows (empty without one).</summary>
    public IReadOnlyList<Vector3> Route => _route;

    /// <summary>The map's grid, once its character stands on the map; null on a map without one.</summary>
    public NavGrid? Grid
    {
        get
        {
            if (!_gridLooked)
            {
                _gridLooked = true;
                _grid = BotNavigation.For(_world);
            }

            return _grid;
        }
    }

    /// <summary>Walks the route to the roaming goal; false when there is no grid or no route, and the bot walks straight.</summary>
    private bool FollowRoute(InputLayer input, SceneObject me)
    {
        if (Grid is not { } grid)
        {
            return false;
        }

        var position = me.Transform.Position;
        if (_route.Count == 0 && !Plan(grid, position, NextWaypoint(position)))
        {
            return false;
        }

        // Points already passed: the nearest few ahead decide, so a bot pushed aside does not walk back to one behind it.
        while (_routeIndex < _route.Count - 1
            && (Flat(_route[_routeIndex] - position).LengthSquared() < PointReached * PointReached
                || Flat(_route[_routeIndex + 1] - position).LengthSquared() < Flat(_route[_routeIndex] - position).LengthSquared()))
        {
            _routeIndex++;
            _routeAdvancedAt = _frame;
        }

        var target = _route[_routeIndex];
        if (_routeIndex == _route.Count - 1 && Flat(target - position).LengthSquared() < PointReached * PointReached)
        {
            WaypointsReached++;
            _replans = 0;
            _route.Clear();
            return true;
        }

        var stuck = Walk(input, me, target);
        if (stuck || _frame - _routeAdvancedAt > RouteStallFrames)
        {
            Replans++;
            _replans++;
            // The next point is where the way is blocked (by what the grid does not know): later routes go round it.
            _blocked[_blockedNext] = grid.NearestNode(target, 1);
            _blockedNext = (_blockedNext + 1) % _blocked.Length;
            // Once more to the same goal from here; after that, somewhere else.
            var goal = _replans >= 2 ? RandomGoal(grid, position) : _routeGoal;
            _replans = _replans >= 2 ? 0 : _replans;
            if (!Plan(grid, position, goal))
            {
                _route.Clear();
            }
        }

        return true;
    }

    private bool Plan(NavGrid grid, Vector3 position, Vector3 goal)
    {
        var start = grid.NearestNode(position);
        if (start < 0)
        {
            return false;
        }

        var region = grid.RegionOf(start);
        var end = grid.NearestNode(goal, 4, region);
        var finder = PathfinderFor(grid);
        if (end < 0 || !finder.FindPath(start, end, _route, _blocked))
        {
            // Out of reach from here: a random floor the bot can reach instead.
            goal = RandomGoal(grid, position);
            end = grid.NearestNode(goal, 4, region);
            if (end < 0 || !finder.FindPath(start, end, _route, _blocked))
            {
                _route.Clear();
                return false;
            }
        }

        if (_route.Count == 0)
        {
            _route.Add(grid.PositionOf(end));
        }

        RoutesPlanned++;
        _routeGoal = goal;
        _routeIndex = 0;
        _routeAdvancedAt = _frame;
        _waypoint = _route[^1];
        return true;
    }

    /// <summary>A floor of the bot's own part of the map, picked at random, some way off.</summary>
    private Vector3 RandomGoal(NavGrid grid, Vector3 position)
    {
        var start = grid.NearestNode(position);
        var region = grid.RegionOf(start);
        for (var attempt = 0; attempt < 40; attempt++)
        {
            var node = _random.Range(0, grid.NodeCount);
            if (grid.IsFloor(node) && grid.RegionOf(node) == region && Flat(grid.PositionOf(node) - position).LengthSquared() > 100f)
            {
                return grid.PositionOf(node);
            }
        }

        return position;
    }

    private static NavPathfinder PathfinderFor(NavGrid grid)
    {
        // One pathfinder per thread and map: the bots a thread steps search one after another, never at once.
        t_pathfinders ??= [];
        if (!t_pathfinders.TryGetValue(grid, out var finder))
        {
            finder = new NavPathfinder(grid);
            t_pathfinders[grid] = finder;
        }

        return finder;
    }
}
