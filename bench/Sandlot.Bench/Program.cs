using BenchmarkDotNet.Running;
using Sandlot.Bench.Net;

if (args.Length > 0 && args[0] == "net-load")
{
    return NetLoadCommand.Run(args[1..]);
}

BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
