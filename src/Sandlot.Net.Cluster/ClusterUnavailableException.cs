namespace Sandlot.Net.Cluster.Redis;

/// <summary>The cluster's Redis could not be reached at start, or its address is not one.</summary>
public sealed class ClusterUnavailableException : Exception
{
    public ClusterUnavailableException()
    {
    }

    public ClusterUnavailableException(string message)
        : base(message)
    {
    }

    public ClusterUnavailableException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
