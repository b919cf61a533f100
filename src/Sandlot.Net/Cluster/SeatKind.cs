namespace Sandlot.Net.Cluster;

/// <summary>What a seat token lets its player do once connected to the owner.</summary>
public enum SeatKind : byte
{
    /// <summary>Join the named room.</summary>
    Join = 1,

    /// <summary>Create the named room here, without being sent on to another process.</summary>
    Create = 2,
}
