using BenchmarkDotNet.Running;
using Sandlot.Bench.Cli;

var root = BenchCommandLine.Create();
if (BenchCommandLine.IsVerb(root, args))
{
    return root.Parse(args).Invoke();
}

if (BenchCommandLine.IsHelp(args))
{
    // The verbs first, then BenchmarkDotNet's own options.
    root.Parse(args).Invoke();
}

BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
