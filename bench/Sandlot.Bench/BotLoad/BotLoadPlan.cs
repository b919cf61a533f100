using System.Globalization;

namespace Sandlot.Bench.BotLoad;

/// <summary>What <c>bot-load</c> runs: rooms, bots in each, measuring time, stepping threads.</summary>
internal sealed record BotLoadPlan(int Rooms, int BotsPerRoom, float Seconds, float Settle, int Threads, ulong Seed)
{
    public override string ToString() => string.Create(
        CultureInfo.InvariantCulture,
        $"{Rooms} rooms × {BotsPerRoom} bots, {Seconds:0} s measured after {Settle:0} s settling, {Threads} stepping threads, seed {Seed}");
}
