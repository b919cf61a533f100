/*
 * Defines folder-graph, which reads a built assembly into a FolderGraph, prints its folders and
 * then any loops. The exit code tells the outcomes apart: 0 for no loops, 1 for loops, 2 when the
 * assembly is not found.
 */
using System.CommandLine;
using Sandlot.Desktop.Tests.Architecture;

namespace Sandlot.Bench.Cli;

/// <summary><c>folder-graph ASSEMBLY</c>: the folders of a built assembly, what each uses, and any loop between them.</summary>
internal static class FolderGraphVerb
{
    public static Command Create()
    {
        var assembly = new Argument<string>("assembly") { Description = "An assembly name beside the bench (Sandlot.Engine, Sandlot.Net, Sandlot.Game) or a path to a .dll" };
        var command = new Command("folder-graph", "Prints which folders of an assembly use which, then the loops between them; exits 1 when there is a loop") { assembly };
        command.SetAction(result =>
        {
            var name = result.GetValue(assembly)!;
            // "Sandlot.Net" becomes Sandlot.Net.dll in the bench's own output folder, while
            // anything ending in .dll, in any case, is used as typed, so a relative path starts
            // from the current directory.
            var path = name.EndsWith(".dll", StringComparison.OrdinalIgnoreCase) ? name : Path.Combine(AppContext.BaseDirectory, name + ".dll");
            if (!File.Exists(path))
            {
                Console.Error.WriteLine($"No assembly at {path}");
                return 2;
            }

            var graph = FolderGraph.Read(path);
            Console.WriteLine($"{graph.AssemblyName}: {graph.Edges.Count} folders");
            foreach (var line in graph.Describe())
            {
                Console.WriteLine("  " + line);
            }

            var loops = graph.FindLoops();
            Console.WriteLine(loops.Count == 0 ? "no loops" : $"{loops.Count} loops:");
            foreach (var loop in loops)
            {
                // A loop holds the graph's own keys, so each is turned into a folder name before
                // printing.
                Console.WriteLine("  " + string.Join(" -> ", loop.Select(graph.Folder)));
            }

            return loops.Count == 0 ? 0 : 1;
        });
        return command;
    }
}
