/*
 * Builds the match-alloc command from the shared match options, here with defaults of 4 players
 * and 20 seconds, and two switches of its own. One plan object both adds the options and later
 * reads them, because a parse result is looked up by the option object.
 */
using System.CommandLine;
using Sandlot.Bench.MatchLoad;

namespace Sandlot.Bench.Cli;

/// <summary><c>match-alloc [--players 4] [--props 100] … [--types] [--by-callback]</c>.</summary>
internal static class MatchAllocVerb
{
    public static Command Create()
    {
        var plan = new MatchPlanOptions(players: 4, seconds: 20f);
        var types = new Option<bool>("--types") { Description = "Sample which types are allocated" };
        var byCallback = new Option<bool>("--by-callback") { Description = "Tally what each component's frame callbacks allocate" };
        var command = new Command("match-alloc", "Bytes allocated per frame by headless clients in a played match, one thread, in-memory transport");
        plan.AddTo(command);
        command.Options.Add(types);
        command.Options.Add(byCallback);
        // The 1 passed here takes precedence over --threads, so the plan has one stepping thread.
        command.SetAction(result => MatchAllocCommand.Run(plan.Read(result, threads: 1), result.GetValue(types), result.GetValue(byCallback)));
        return command;
    }
}
