/*
 * Turns the bot-load command line into a BotLoadPlan and hands it to BotLoadCommand.Run, whose
 * result becomes the exit code. Numbers out of range are pulled back to the nearest limit instead
 * of being refused.
 */
using System.CommandLine;
using Sandlot.Bench.BotLoad;

namespace Sandlot.Bench.Cli;

/// <summary><c>bot-load [--rooms 8] [--bots 11] [--seconds 30] [--settle 10] [--threads 4] [--seed 1] [--types]</c>.</summary>
internal static class BotLoadVerb
{
    public static Command Create()
    {
        var rooms = new Option<int>("--rooms") { Description = "Rooms, one human host in each", DefaultValueFactory = _ => 8 };
        var bots = new Option<int>("--bots") { Description = "Bots in each room", DefaultValueFactory = _ => 11 };
        var seconds = new Option<float>("--seconds") { Description = "Seconds measured", DefaultValueFactory = _ => 30f };
        var settle = new Option<float>("--settle") { Description = "Seconds between every bot playing and measuring", DefaultValueFactory = _ => 10f };
        var threads = new Option<int>("--threads") { Description = "Threads stepping the bots", DefaultValueFactory = _ => 4 };
        var seed = new Option<ulong>("--seed") { Description = "Seed of the bots' choices", DefaultValueFactory = _ => 1UL };
        var types = new Option<bool>("--types") { Description = "Sample the types allocated on the bot threads" };
        var command = new Command("bot-load", "One server process with rooms full of bots, each a headless game world over UDP: per-bot frame time and bytes, the server's added delay");
        // An option has to be in this array as well as declared above, or the parser does not know
        // it.
        foreach (var option in new Option[] { rooms, bots, seconds, settle, threads, seed, types })
        {
            command.Options.Add(option);
        }

        // For example --rooms 100 runs 64 rooms, --threads 0 runs one thread and --seconds 0
        // measures one second. The lower limits keep the lane count, used as a divisor when rooms
        // are shared out, above zero. The --types switch travels beside the plan because it
        // changes what is reported and not the load.
        command.SetAction(result => BotLoadCommand.Run(new BotLoadPlan(
            Math.Clamp(result.GetValue(rooms), 1, 64),
            Math.Clamp(result.GetValue(bots), 1, Sandlot.Game.Bots.BotNames.MaxPerRoom),
            Math.Max(1f, result.GetValue(seconds)),
            Math.Max(0f, result.GetValue(settle)),
            Math.Clamp(result.GetValue(threads), 1, 64),
            result.GetValue(seed)), result.GetValue(types)));
        return command;
    }
}
