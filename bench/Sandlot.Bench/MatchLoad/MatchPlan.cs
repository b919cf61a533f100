using System.Globalization;
using Sandlot.Game.Lobby.Vocabulary;

namespace Sandlot.Bench.MatchLoad;

/// <summary>
/// The scene a match harness plays: how many players on which map, how many props and vehicles the master
/// spawns, how long it plays once the room is full, the seed, and how many threads step the clients.
/// </summary>
internal sealed class MatchPlan
{
    /// <summary>The spawn menu's props, spawned in turn (the barrel explodes).</summary>
    public static readonly string[] PropTemplates = ["Crate", "Barrel", "TrafficCone", "Plank", "BeachBall", "Tyre"];

    /// <summary>The vehicles, in the order the master spawns them; the first is the car someone drives.</summary>
    public static readonly string[] VehicleTemplates = ["Car", "Helicopter", "Aeroplane"];

    public int Players { get; init; } = 12;

    public int Props { get; init; } = 100;

    public int Vehicles { get; init; } = 3;

    public string Map { get; init; } = SceneNames.Field;

    /// <summary>Seconds played and measured once every client is in and the room is full.</summary>
    public float Seconds { get; init; } = 60f;

    /// <summary>Seconds played after the room is full before measuring, so the props settle.</summary>
    public float Settle { get; init; } = 10f;

    public int Seed { get; init; } = 1;

    /// <summary>Whether the bots aim and fire (off isolates the steady frame from shot effects).</summary>
    public bool Fire { get; init; } = true;

    /// <summary>Threads that step the client worlds (each world always on the same one).</summary>
    public int Threads { get; init; } = 3;

    /// <summary>UDP port of the server; 0 lets the system choose.</summary>
    public int Port { get; init; }

    /// <summary>Seats of the room beyond the bots, for a desktop client that joins to watch or to be measured.</summary>
    public int Spare { get; init; }

    /// <summary>Seconds allowed to fill the room before the harness gives up waiting and measures anyway.</summary>
    public float FillLimit { get; init; } = 240f;

    public MatchRole RoleOf(int index) => index == 0 ? MatchRole.Master : index == 1 && Vehicles > 0 ? MatchRole.Driver : MatchRole.Player;

    public override string ToString() => string.Create(
        CultureInfo.InvariantCulture,
        $"{Players} players, {Props} props, {Vehicles} vehicles on {Map}, {Seconds} s measured after {Settle} s settling, seed {Seed}, {Threads} client threads");

}
