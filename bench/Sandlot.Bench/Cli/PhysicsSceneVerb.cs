/*
 * Builds the physics-scene command: two numbers, then up to two words that choose the threading
 * and the raw variant. The words share one argument, so the action sorts them out before it calls
 * PhysicsSceneCommand.Run.
 */
using System.CommandLine;
using Sandlot.Bench.Physics;

namespace Sandlot.Bench.Cli;

/// <summary><c>physics-scene [steps] [runs] [1T|MT|MT=|both|all] [raw]</c>.</summary>
internal static class PhysicsSceneVerb
{
    private const string Raw = "raw";

    public static Command Create()
    {
        var steps = new Argument<int>("steps") { Description = "Steps of each run", DefaultValueFactory = _ => 1500 }.AtLeast(1);
        var runs = new Argument<int>("runs") { Description = "Runs, each from a drop seed of its own", DefaultValueFactory = _ => 3 }.AtLeast(1);
        var modes = new Argument<string[]>("threading") { Description = "1T, MT, MT= (one thread until the settled window), both (1T and MT) or all; and raw (bare without the terrain's put-back)", Arity = new ArgumentArity(0, 2) };
        modes.AcceptOnlyFromAmong("1T", "MT", "MT=", "both", "all", Raw);
        var command = new Command("physics-scene", "1,000 boxes and 200 capsules on a terrain, ours beside bare physics, stepped in lockstep") { steps, runs, modes };
        command.SetAction(result =>
        {
            var words = result.GetValue(modes) ?? [];
            // The first word other than raw is the threading, so "both raw" and "raw both" mean
            // the same. With no words, or raw alone, Find returns null and "both" is used.
            var threading = Array.Find(words, w => w != Raw) ?? "both";
            return PhysicsSceneCommand.Run(result.GetValue(steps), result.GetValue(runs), threading, Array.IndexOf(words, Raw) >= 0);
        });
        return command;
    }
}
