/*
 * Builds the match-bandwidth command from four positional arguments and hands their values to
 * MatchBandwidthCommand.Run. Values fill the arguments from left to right, so setting the loss
 * means giving the three before it as well, as in "match-bandwidth 12 30 50 0.05".
 */
using System.CommandLine;
using Sandlot.Bench.Network.Bandwidth;

namespace Sandlot.Bench.Cli;

/// <summary><c>match-bandwidth [players] [seconds] [latencyMs] [loss]</c>.</summary>
internal static class MatchBandwidthVerb
{
    public static Command Create()
    {
        var players = new Argument<int>("players") { Description = "Players in the match", DefaultValueFactory = _ => 12 }.AtLeast(1);
        var seconds = new Argument<float>("seconds") { Description = "Seconds played", DefaultValueFactory = _ => 30f }.AtLeast(0.1f);
        var latency = new Argument<int>("latencyMs") { Description = "One-way delay in milliseconds", DefaultValueFactory = _ => 50 }.AtLeast(0);
        // A share, not a percentage: 0.02 is two packets in a hundred, and 2 is refused.
        var loss = new Argument<double>("loss") { Description = "Share of unreliable packets lost, 0 to 1", DefaultValueFactory = _ => 0.02 }.Between(0.0, 1.0);
        var command = new Command("match-bandwidth", "Characters only over the in-memory transport: message bytes each client receives") { players, seconds, latency, loss };
        command.SetAction(result => MatchBandwidthCommand.Run(result.GetValue(players), result.GetValue(seconds), result.GetValue(latency), result.GetValue(loss)));
        return command;
    }
}
