/*
 * Defines copy-smoothness, whose positional arguments select either a whole table of runs or, once
 * a script is named, a single row. Rules for one argument sit on that argument, and the rule that
 * ties the row's arguments together is a validator on the command.
 */
using System.CommandLine;
using Sandlot.Bench.Network.Smoothness;
using Sandlot.Game.Tests.Networking.Smoothness;

namespace Sandlot.Bench.Cli;

/// <summary><c>copy-smoothness [seeds] [seconds] [memory|udp]</c>, or one row: <c>copy-smoothness SEED SECONDS memory|udp OnFoot|Driving LATENCY_MS LOSS</c>.</summary>
internal static class CopySmoothnessVerb
{
    public static Command Create()
    {
        var seeds = new Argument<int>("seeds") { Description = "Seeds of the table (of one row: its seed)", DefaultValueFactory = _ => 1 }.AtLeast(1);
        // The minimum of 2 leaves at least one measured second after the warm-up; the default of 5
        // leaves four.
        var seconds = new Argument<float>("seconds") { Description = "Seconds of each row, the first of them a warm-up that is not measured", DefaultValueFactory = _ => 5f }.AtLeast(2f);
        var transport = new Argument<string>("transport") { Description = "memory (in-memory network) or udp (loopback through a fault proxy)", DefaultValueFactory = _ => "memory" };
        transport.AcceptOnlyFromAmong("memory", "udp");
        // Nullable, so that leaving it out reads as null, which is how a table is told from a row.
        var script = new Argument<CopyScript?>("script") { Description = "One row only: OnFoot or Driving", Arity = ArgumentArity.ZeroOrOne };
        var latency = new Argument<int>("latencyMs") { Description = "One row only: one-way delay in milliseconds", Arity = ArgumentArity.ZeroOrOne }.AtLeast(0);
        var loss = new Argument<double>("loss") { Description = "One row only: share of packets lost, 0 to 1", Arity = ArgumentArity.ZeroOrOne }.Between(0.0, 1.0);
        // The order of this list is the order on the command line.
        var command = new Command("copy-smoothness", "How other players' and vehicles' copies follow their owners over a bad network") { seeds, seconds, transport, script, latency, loss };
        // Asks whether the two arguments were given and not what they hold, because a missing one
        // would read as 0, which is also a valid delay and loss.
        command.Validators.Add(result =>
        {
            if (result.GetValue(script) != null && (result.GetResult(latency) == null || result.GetResult(loss) == null))
            {
                result.AddError("one row takes SEED SECONDS memory|udp OnFoot|Driving LATENCY_MS LOSS");
            }
        });
        command.SetAction(result => CopySmoothnessCommand.Run(
            result.GetValue(seeds),
            result.GetValue(seconds),
            result.GetValue(transport) == "udp",
            result.GetValue(script),
            result.GetValue(latency),
            result.GetValue(loss)));
        return command;
    }
}
