/*
 * Builds the net-fuzz command from four options and passes their values to NetFuzzCommand.Run.
 * Options go by name, so they can come in any order, and one left out takes its default: 2,000,000
 * messages from 300 peers with seed 1 on the simulated network.
 */
using System.CommandLine;
using Sandlot.Bench.Network.Fuzz;

namespace Sandlot.Bench.Cli;

/// <summary><c>net-fuzz [--messages 2000000] [--peers 300] [--seed 1] [--udp false]</c>: hostile players against one server in process, and its memory.</summary>
internal static class NetFuzzVerb
{
    public static Command Create()
    {
        var messages = new Option<long>("--messages") { Description = "Messages the hostile players send in all", DefaultValueFactory = _ => 2_000_000 };
        var peers = new Option<int>("--peers") { Description = "Hostile players connected at once", DefaultValueFactory = _ => 300 }.AtLeast(1);
        var seed = new Option<int>("--seed") { Description = "Seed of the random choices", DefaultValueFactory = _ => 1 };
        // There is no default factory, so leaving it out gives false. Both "--udp" alone and
        // "--udp true" give true.
        var udp = new Option<bool>("--udp") { Description = "The UDP host on loopback and real UDP clients instead of the simulated network (true or false)" };
        var command = new Command("net-fuzz", "Hostile players against one room server in this process; prints its memory before, at the peak and after the burst") { messages, peers, seed, udp };
        // The values are read by option object, not by name, so renaming an option needs no change
        // here.
        command.SetAction(result => NetFuzzCommand.Run(result.GetValue(messages), result.GetValue(peers), result.GetValue(seed), result.GetValue(udp)));
        return command;
    }
}
