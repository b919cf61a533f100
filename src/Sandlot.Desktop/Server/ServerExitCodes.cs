namespace Sandlot.Desktop.Server;

/// <summary>How the dedicated server ends, for scripts and service managers (listed in the README).</summary>
internal static class ServerExitCodes
{
    /// <summary>Stopped by Ctrl+C, SIGTERM or the <c>stop</c> command, every player told.</summary>
    public const int Stopped = 0;

    /// <summary>A fault of the server itself; the log says what.</summary>
    public const int Failed = 1;

    /// <summary>The command line, server.json, the environment or the ban list holds a value the server refuses.</summary>
    public const int BadConfiguration = 2;

    /// <summary>The UDP port is taken (another server, or a game hosting on it).</summary>
    public const int PortInUse = 4;

    /// <summary>The cluster's Redis (<c>--cluster</c>) did not answer at start.</summary>
    public const int ClusterUnavailable = 5;
}
