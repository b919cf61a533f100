using Sandlot.Engine.Networking;
using Sandlot.Engine.Scene;
using Sandlot.Game.Lobby.Vocabulary;

namespace Sandlot.Game.WorldObjects.Rules;

/// <summary>
/// What the host allows in a room: how many props and vehicles each player, and props the room, may have at once
/// (<see cref="Unlimited"/> for no limit, 0 for none), whether props are protected, and whether a leaver's spawns go.
/// </summary>
public sealed record HouseRules
{
    public const int Unlimited = -1;

    /// <summary>The largest limit the room takes; anything above reads as this.</summary>
    public const int MostLimit = 10000;

    /// <summary>Leaves a full 12-player room its 100 props and 3 vehicles, even when one player spawns them all.</summary>
    public static HouseRules Defaults { get; } = new();

    public int PropsPerPlayer { get; init; } = 100;

    public int VehiclesPerPlayer { get; init; } = 3;

    public int PropsPerRoom { get; init; } = 200;

    public bool PropProtection { get; init; }

    public bool CleanUpOnLeave { get; init; }

    /// <summary>The rules of a room from its properties; a key missing or of the wrong type reads as the default.</summary>
    public static HouseRules From(IReadOnlyDictionary<string, object?>? properties)
    {
        if (properties == null)
        {
            return Defaults;
        }

        var d = Defaults;
        return new HouseRules
        {
            PropsPerPlayer = Limit(properties, HouseRuleKeys.PropsPerPlayer, d.PropsPerPlayer),
            VehiclesPerPlayer = Limit(properties, HouseRuleKeys.VehiclesPerPlayer, d.VehiclesPerPlayer),
            PropsPerRoom = Limit(properties, HouseRuleKeys.PropsPerRoom, d.PropsPerRoom),
            PropProtection = Flag(properties, HouseRuleKeys.PropProtection, d.PropProtection),
            CleanUpOnLeave = Flag(properties, HouseRuleKeys.CleanUpOnLeave, d.CleanUpOnLeave),
        };
    }

    /// <summary>The rules of the room this world is in; the defaults outside a room.</summary>
    public static HouseRules Of(World world)
    {
        var room = world.Network.Room;
        return room == null ? Defaults : From(room.Properties);
    }

    /// <summary>Whether <paramref name="have"/> more one would go over <paramref name="limit"/>.</summary>
    public static bool IsFull(int have, int limit) => limit != Unlimited && have >= limit;

    /// <summary>Adds the rules to a room's creation properties.</summary>
    public void WriteTo(IDictionary<string, object?> properties)
    {
        properties[HouseRuleKeys.PropsPerPlayer] = PropsPerPlayer;
        properties[HouseRuleKeys.VehiclesPerPlayer] = VehiclesPerPlayer;
        properties[HouseRuleKeys.PropsPerRoom] = PropsPerRoom;
        properties[HouseRuleKeys.PropProtection] = PropProtection;
        properties[HouseRuleKeys.CleanUpOnLeave] = CleanUpOnLeave;
    }

    private static int Limit(IReadOnlyDictionary<string, object?> properties, string key, int fallback)
    {
        if (!properties.TryGetValue(key, out var value) || value is not int limit || limit < Unlimited)
        {
            return fallback;
        }

        return Math.Min(limit, MostLimit);
    }

    private static bool Flag(IReadOnlyDictionary<string, object?> properties, string key, bool fallback) =>
        properties.TryGetValue(key, out var value) && value is bool flag ? flag : fallback;
}
