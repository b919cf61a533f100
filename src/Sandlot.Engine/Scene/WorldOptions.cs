using Sandlot.Engine.Diagnostics;

namespace Sandlot.Engine.Scene;

/// <summary>How a world is set up: its name in logs, its random seed, where its store lives, where its log goes.</summary>
public sealed class WorldOptions
{
    public string Name { get; init; } = "world";

    public ulong Seed { get; init; } = 1;

    /// <summary>The store's JSON file; null keeps the store in memory only.</summary>
    public string? StorePath { get; init; }

    public IReadOnlyList<ILogSink> LogSinks { get; init; } = [];
}
