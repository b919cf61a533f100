/*
 * Builds the physics-twin command, which takes a step count, a drop seed and up to two flag words,
 * and passes each flag to TwinCommand.Run as a bool.
 */
using System.CommandLine;
using Sandlot.Bench.Physics;

namespace Sandlot.Bench.Cli;

/// <summary><c>physics-twin [steps] [seed] [MT] [bare]</c>.</summary>
internal static class PhysicsTwinVerb
{
    public static Command Create()
    {
        var steps = new Argument<int>("steps") { Description = "Steps to run", DefaultValueFactory = _ => 1500 }.AtLeast(1);
        var seed = new Argument<int>("seed") { Description = "Drop seed", DefaultValueFactory = _ => 7 };
        var flags = new Argument<string[]>("flags") { Description = "MT (multithreaded steps) and bare (bare against bare)", Arity = new ArgumentArity(0, 2) };
        flags.AcceptOnlyFromAmong("MT", "bare");
        var command = new Command("physics-twin", "Steps both sides and prints the first step at which any body differs") { steps, seed, flags };
        command.SetAction(result =>
        {
            var words = result.GetValue(flags) ?? [];
            // Each flag is looked up by itself, so their order is free and a repeated one changes
            // nothing. With no flags, both bools are false.
            return TwinCommand.Run(result.GetValue(steps), result.GetValue(seed), Array.IndexOf(words, "MT") >= 0, Array.IndexOf(words, "bare") >= 0);
        });
        return command;
    }
}
