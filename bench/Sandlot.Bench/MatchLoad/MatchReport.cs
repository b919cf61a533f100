namespace Sandlot.Bench.MatchLoad;

/// <summary>Lines both match harnesses print the same way.</summary>
internal static class MatchReport
{
    /// <summary>The first errors and warnings of a client and why it was last disconnected.</summary>
    public static void Problems(MatchClient client)
    {
        foreach (var line in client.Log.FirstErrors)
        {
            Console.WriteLine("      error: " + line);
        }

        foreach (var line in client.Log.FirstWarnings)
        {
            Console.WriteLine("      warning: " + line);
        }

        if (client.Crash is { } crash)
        {
            Console.WriteLine($"      crashed: {crash.GetType().Name}: {crash.Message}");
        }

        if (client.Kicks.LastReason is { } reason)
        {
            Console.WriteLine("      disconnected: " + reason);
        }
    }
}
