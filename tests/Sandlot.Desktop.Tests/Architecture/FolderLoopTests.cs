/*
 * Loads built assemblies as folder graphs and fails when folders use each other in a circle. Two
 * more tests guard the check itself, since a graph that saw no edges would report no loops and
 * pass.
 */
namespace Sandlot.Desktop.Tests.Architecture;

/// <summary>No folder of a project uses a folder that uses it back, directly or through others.</summary>
public sealed class FolderLoopTests
{
    [Theory]
    [InlineData("Sandlot.Engine")]
    [InlineData("Sandlot.Net")]
    [InlineData("Sandlot.Net.Cluster")]
    [InlineData("Sandlot.Game")]
    [InlineData("Sandlot.Desktop")]
    public void No_folder_depends_on_a_folder_that_depends_back_on_it(string assembly)
    {
        var graph = Read(assembly);

        var loops = graph.FindLoops().Select(loop => string.Join(" → ", loop.Select(graph.Folder))).ToList();

        Assert.True(loops.Count == 0, $"{assembly} has folder loops:{Environment.NewLine}{string.Join(Environment.NewLine, loops)}");
    }

    [Fact]
    public void A_loop_through_a_method_body_is_found_and_named_by_its_folders()
    {
        var graph = Read("Sandlot.Desktop.Tests");

        // Only loops touching the fixture are counted, so another loop in this assembly would not
        // fail this test.
        var loop = Assert.Single(graph.FindLoops(), l => l.Any(ns => ns.Contains(".LoopFixture.", StringComparison.Ordinal)));

        // A loop comes back closed, with its first folder repeated at the end, and the order
        // starts at Lower.
        Assert.Equal(
            ["Architecture/LoopFixture/Lower", "Architecture/LoopFixture/Upper", "Architecture/LoopFixture/Lower"],
            loop.Select(graph.Folder));
    }

    [Fact]
    public void The_engine_graph_sees_its_folders_and_what_they_use()
    {
        var graph = Read("Sandlot.Engine");

        Assert.Contains("Sandlot.Engine.Physics", graph.Edges.Keys);
        Assert.Contains("Sandlot.Engine.Mathematics", graph.Edges["Sandlot.Engine.Physics"]);
    }

    /// <summary>
    /// The assembly must sit beside the running tests as a dll.
    /// </summary>
    private static FolderGraph Read(string assembly) => FolderGraph.Read(Path.Combine(AppContext.BaseDirectory, assembly + ".dll"));
}
