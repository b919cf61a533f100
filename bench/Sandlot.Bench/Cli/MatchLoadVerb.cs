/*
 * Builds the match-load command, one verb with two roles. A normal run reads the plan and plays
 * the match; a run with --serve becomes the server process and does not read the plan or --types.
 */
using System.CommandLine;
using Sandlot.Bench.MatchLoad;

namespace Sandlot.Bench.Cli;

/// <summary><c>match-load [--players 12] [--props 100] … [--types]</c>; the harness's own server child runs as <c>match-load --serve PORT</c>.</summary>
internal static class MatchLoadVerb
{
    public static Command Create()
    {
        var plan = new MatchPlanOptions(players: 12, seconds: 60f);
        var types = new Option<bool>("--types") { Description = "Sample the types allocated on the client threads" };
        var serve = new Option<int?>("--serve") { Description = "Run as the harness's server child on this port", Hidden = true };
        var command = new Command("match-load", "A real match under load: the dedicated server in a child process, each player a headless game over UDP");
        plan.AddTo(command);
        command.Options.Add(types);
        command.Options.Add(serve);
        // An absent --serve reads as null and leads to the normal run. A given port, even 0, is
        // not null and takes the server branch.
        command.SetAction(result => result.GetValue(serve) is { } port
            ? MatchServerProcess.Run(port)
            : MatchLoadCommand.Run(plan.Read(result), result.GetValue(types)));
        return command;
    }
}
