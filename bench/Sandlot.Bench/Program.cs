/*
 * Chooses a command by the first argument, matched exactly and with case, and hands it the
 * remaining arguments; its return value becomes the process's exit code. With no arguments or an
 * unknown first word, control falls through to BenchmarkDotNet.
 */
using BenchmarkDotNet.Running;
using Sandlot.Bench.MatchLoad;
using Sandlot.Bench.Net;
using Sandlot.Bench.Networking;
using Sandlot.Bench.Physics;
using Sandlot.Bench.Rendering;

if (args.Length > 0 && args[0] == "net-load")
{
    return NetLoadCommand.Run(args[1..]);
}

if (args.Length > 0 && args[0] == "match-bandwidth")
{
    return MatchBandwidthCommand.Run(args[1..]);
}

if (args.Length > 0 && args[0] == "match-load")
{
    return MatchLoadCommand.Run(args[1..]);
}

if (args.Length > 0 && args[0] == "match-alloc")
{
    return MatchAllocCommand.Run(args[1..]);
}

if (args.Length > 0 && args[0] == "copy-smoothness")
{
    return CopySmoothnessCommand.Run(args[1..]);
}

if (args.Length > 0 && args[0] == "room-bandwidth")
{
    return Sandlot.Bench.Networking.Room.RoomBandwidthCommand.Run(args[1..]);
}

if (args.Length > 0 && args[0] == "physics-scene")
{
    return PhysicsSceneCommand.Run(args[1..]);
}

if (args.Length > 0 && args[0] == "physics-twin")
{
    return TwinCommand.Run(args[1..]);
}

if (args.Length > 0 && args[0] == "render-stress")
{
    return RenderStressCommand.Run(args[1..]);
}

// The switcher gets the arguments whole, first word included, so its own options work here.
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
