/*
 * Builds the room-bandwidth command from a transport word and seven whole numbers, and passes them
 * to RoomBandwidthCommand.Run. They are positional, so changing a late one means writing out those
 * before it: "room-bandwidth memory 12 100 3 20 300 4 8" changes only the blast radius from its
 * default.
 */
using System.CommandLine;
using Sandlot.Bench.Network.Room;

namespace Sandlot.Bench.Cli;

/// <summary><c>room-bandwidth [memory|udp] [players] [props] [vehicles] [seconds] [messageRate] [blastEverySeconds] [blastRadius]</c>.</summary>
internal static class RoomBandwidthVerb
{
    public static Command Create()
    {
        var transport = new Argument<string>("transport") { Description = "memory (in-memory transport) or udp (a server on loopback, real time)", DefaultValueFactory = _ => "memory" };
        // Other words are refused here, which lets the action treat whatever is not udp as memory.
        transport.AcceptOnlyFromAmong("memory", "udp");
        var players = new Argument<int>("players") { Description = "Players in the room", DefaultValueFactory = _ => 12 }.AtLeast(1);
        var props = new Argument<int>("props") { Description = "Props the master owns", DefaultValueFactory = _ => 100 }.AtLeast(0);
        var vehicles = new Argument<int>("vehicles") { Description = "Vehicles, one driven", DefaultValueFactory = _ => 3 }.AtLeast(0);
        var seconds = new Argument<int>("seconds") { Description = "Seconds measured", DefaultValueFactory = _ => 20 }.AtLeast(1);
        var rate = new Argument<int>("messageRate") { Description = "The server's message rate limit per client and second", DefaultValueFactory = _ => 300 }.AtLeast(1);
        var blastEvery = new Argument<int>("blastEverySeconds") { Description = "Seconds between blasts", DefaultValueFactory = _ => 4 }.AtLeast(1);
        var blastRadius = new Argument<int>("blastRadius") { Description = "Radius of a blast in metres", DefaultValueFactory = _ => 6 }.AtLeast(0);
        // The order in this list is the order on the command line, so moving an entry changes what
        // existing calls mean.
        var command = new Command("room-bandwidth", "A full sandbox room: what the master sends and each client receives") { transport, players, props, vehicles, seconds, rate, blastEvery, blastRadius };
        // Seven ints follow the transport flag, so the compiler would not notice two of them
        // swapped; keep them in the order of Run's parameters.
        command.SetAction(result => RoomBandwidthCommand.Run(
            result.GetValue(transport) == "udp",
            result.GetValue(players),
            result.GetValue(props),
            result.GetValue(vehicles),
            result.GetValue(seconds),
            result.GetValue(rate),
            result.GetValue(blastEvery),
            result.GetValue(blastRadius)));
        return command;
    }
}
