/*
 * Builds the render-stress command from three positional numbers and passes them to
 * RenderStressCommand.Run. Setting the quality means giving frames and runs first, as in
 * "render-stress 600 5 2".
 */
using System.CommandLine;
using System.Globalization;
using Sandlot.Bench.Rendering;

namespace Sandlot.Bench.Cli;

/// <summary><c>render-stress [frames] [runs] [quality]</c>.</summary>
internal static class RenderStressVerb
{
    public static Command Create()
    {
        var frames = new Argument<int>("frames") { Description = "Frames of each run", DefaultValueFactory = _ => 600 }.AtLeast(1);
        var runs = new Argument<int>("runs") { Description = "Runs in a row", DefaultValueFactory = _ => 5 }.AtLeast(1);
        var quality = new Argument<int>("quality") { Description = "Quality level: 0 low, 1 medium, 2 high", DefaultValueFactory = _ => 1 }.Between(0, 2);
        var command = new Command("render-stress", "The desktop program's stress scene at 1280x720, several runs in a row (needs a display)") { frames, runs, quality };
        // The quality is parsed as an int so that its range can be checked, then handed on as
        // text, "1" by default.
        command.SetAction(result => RenderStressCommand.Run(result.GetValue(frames), result.GetValue(runs), result.GetValue(quality).ToString(CultureInfo.InvariantCulture)));
        return command;
    }
}
