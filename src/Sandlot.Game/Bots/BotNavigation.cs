using System.Collections.Concurrent;
using System.Numerics;
using Sandlot.Engine.Navigation;
using Sandlot.Engine.Physics;
using Sandlot.Engine.Scene;

namespace Sandlot.Game.Bots;

/// <summary>
/// The walking grid of each map, built once per process from the first bot world that plays it (the map's static
/// colliders are the same in every world) and shared read-only by every bot after, whichever thread steps it.
/// </summary>
public static class BotNavigation
{
    private static readonly ConcurrentDictionary<string, Lazy<NavGrid?>> s_grids = new(StringComparer.Ordinal);

    /// <summary>The grid of the world's present map, built on first use; null when the map has no terrain to bound it.</summary>
    public static NavGrid? For(World world)
    {
        var map = world.ActiveSceneName;
        if (string.IsNullOrEmpty(map))
        {
            return null;
        }

        return s_grids.GetOrAdd(map, _ => new Lazy<NavGrid?>(() => Build(world), LazyThreadSafetyMode.ExecutionAndPublication)).Value;
    }

    private static NavGrid? Build(World world)
    {
        using var scope = world.Enter();
        if (world.FindComponent<TerrainCollider>() is not { } terrain)
        {
            return null;
        }

        var origin = terrain.Transform.Position + terrain.Center;
        var size = terrain.Size;
        var highest = 0f;
        for (var z = 0; z < terrain.CountZ; z++)
        {
            for (var x = 0; x < terrain.CountX; x++)
            {
                highest = MathF.Max(highest, terrain.GetHeight(x, z));
            }
        }

        // From above the highest deck a player can reach to below the deepest pit.
        return new NavGridBuilder(world.Physics).Build(
            new Vector2(origin.X, origin.Z),
            new Vector2(origin.X + size.X, origin.Z + size.Z),
            origin.Y - 30f,
            origin.Y + highest + 30f);
    }
}
