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

    /// <summary>Reads <c>--players N --props N --vehicles N --map NAME --seconds S --settle S --seed N --threads N --port N --spare N [--no-fire]</c>.</summary>
    public static MatchPlan Parse(string[] args, float defaultSeconds)
    {
        int players = 12, props = 100, vehicles = 3, seed = 1, threads = 3, port = 0, spare = 0;
        float seconds = defaultSeconds, settle = 10f, fillLimit = 240f;
        var map = SceneNames.Field;
        var fire = true;
        for (var i = 0; i < args.Length; i += 2)
        {
            if (args[i] == "--no-fire")
            {
                fire = false;
                i--;
                continue;
            }

            if (i + 1 >= args.Length)
            {
                throw new ArgumentException($"option {args[i]} needs a value");
            }

            var value = args[i + 1];
            switch (args[i])
            {
                case "--players": players = Int(value); break;
                case "--props": props = Int(value); break;
                case "--vehicles": vehicles = Int(value); break;
                case "--map": map = value; break;
                case "--seconds": seconds = Float(value); break;
                case "--settle": settle = Float(value); break;
                case "--fill-limit": fillLimit = Float(value); break;
                case "--seed": seed = Int(value); break;
                case "--threads": threads = Int(value); break;
                case "--port": port = Int(value); break;
                case "--spare": spare = Int(value); break;
                default: throw new ArgumentException($"unknown option {args[i]}");
            }
        }

        if (!SceneNames.Maps.Contains(map))
        {
            throw new ArgumentException($"unknown map {map}; one of {string.Join(", ", SceneNames.Maps)}");
        }

        return new MatchPlan
        {
            Players = Math.Max(1, players),
            Props = Math.Max(0, props),
            Vehicles = Math.Clamp(vehicles, 0, 30),
            Map = map,
            Seconds = seconds,
            Settle = settle,
            FillLimit = fillLimit,
            Seed = seed,
            Fire = fire,
            Port = Math.Clamp(port, 0, 65535),
            Spare = Math.Clamp(spare, 0, 20),
            Threads = Math.Clamp(threads, 1, 64),
        };
    }

    public MatchRole RoleOf(int index) => index == 0 ? MatchRole.Master : index == 1 && Vehicles > 0 ? MatchRole.Driver : MatchRole.Player;

    public override string ToString() => string.Create(
        CultureInfo.InvariantCulture,
        $"{Players} players, {Props} props, {Vehicles} vehicles on {Map}, {Seconds} s measured after {Settle} s settling, seed {Seed}, {Threads} client threads");

    private static int Int(string s) => int.Parse(s, CultureInfo.InvariantCulture);

    private static float Float(string s) => float.Parse(s, CultureInfo.InvariantCulture);
}
