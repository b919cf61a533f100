namespace Sandlot.Engine.Networking;

public sealed partial class NetworkClient
{
    private readonly HashSet<int> _nonFiniteSenders = [];

    /// <summary>Values from other clients that were refused for not being finite (NaN or an infinity).</summary>
    public long NonFiniteRefused { get; private set; }

    /// <summary>Counts a refused non-finite value and logs the first one of each sender in this room (the line is built only then).</summary>
    private void ReportNonFinite(int sender, string where, string name)
    {
        NonFiniteRefused++;
        if (_nonFiniteSenders.Add(sender))
        {
            _world.Log.Warning($"Refused a non-finite value {where} \"{name}\" from actor {sender}; further ones from this player are refused without a line");
        }
    }
}
