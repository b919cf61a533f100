using System.CommandLine;

namespace Sandlot.Bench.Cli;

/// <summary>
/// The bench's verbs. Arguments that start with none of them go to BenchmarkDotNet's switcher
/// (<c>--filter '*'</c>, <c>--list flat</c>). To add a verb: write its <c>Create</c> and list it in <see cref="Verbs"/>.
/// </summary>
internal static class BenchCommandLine
{
    private static readonly Func<Command>[] Verbs =
    [
        NetLoadVerb.Create,
        NetFuzzVerb.Create,
        ClusterLoadVerb.Create,
        MatchLoadVerb.Create,
        BotLoadVerb.Create,
        MatchAllocVerb.Create,
        MatchBandwidthVerb.Create,
        RoomBandwidthVerb.Create,
        CopySmoothnessVerb.Create,
        PhysicsSceneVerb.Create,
        PhysicsTwinVerb.Create,
        RenderStressVerb.Create,
        FolderGraphVerb.Create,
    ];

    public static RootCommand Create()
    {
        var root = new RootCommand("Sandlot's benchmarks. With no verb the arguments go to BenchmarkDotNet: --filter '*' runs them all, --list flat lists them; its own options follow below.");
        foreach (var verb in Verbs)
        {
            root.Subcommands.Add(verb());
        }

        return root;
    }

    /// <summary>Whether these arguments name a verb (or ask for help), rather than being BenchmarkDotNet's.</summary>
    public static bool IsVerb(RootCommand root, string[] args) =>
        args.Length > 0 && root.Subcommands.Any(c => c.Name == args[0]);

    public static bool IsHelp(string[] args) => args is ["--help"] or ["-h"] or ["-?"];
}
