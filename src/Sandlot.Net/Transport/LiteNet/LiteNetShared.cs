using System.Diagnostics;
using LiteNetLib;

namespace Sandlot.Net.Transport.LiteNet;

/// <summary>What both ends of the UDP transport set up and translate the same way.</summary>
internal static class LiteNetShared
{
    /// <summary>The full manager, whose sequenced channel is unreliable (see <see cref="LiteNetListenerBridge"/>); the same datagrams on the wire.</summary>
    public static LiteNetManager CreateManager(ILiteNetEventListener listener, LiteNetSettings settings) => new NetManager(new LiteNetListenerBridge(listener))
    {
        IPv6Enabled = false,
        MaxFragmentsCount = (ushort)settings.MaxFragments,
        DisconnectTimeout = settings.DisconnectTimeoutMs,
        PingInterval = settings.PingIntervalMs,
        MtuOverride = settings.Mtu,
        AutoRecycle = true,
        EnableStatistics = settings.EnableStatistics,
        UseNativeSockets = settings.NativeSockets,

        // In manual mode a poll reads every packet waiting, not a fixed number, so a busy server loses none to its polling.
        MaxPacketPerManualReceive = 0,
    };

    public static DeliveryMethod ToDeliveryMethod(DeliveryChannel channel) =>
        channel == DeliveryChannel.ReliableOrdered ? DeliveryMethod.ReliableOrdered : DeliveryMethod.Sequenced;

    public static DeliveryChannel ToChannel(DeliveryMethod method) =>
        method == DeliveryMethod.ReliableOrdered ? DeliveryChannel.ReliableOrdered : DeliveryChannel.UnreliableSequenced;

    /// <summary>A refusal only reaches the end that asked to connect, so the server never sees one.</summary>
    public static TransportDisconnectReason ToReason(DisconnectReason reason) => reason switch
    {
        DisconnectReason.Timeout => TransportDisconnectReason.Timeout,
        DisconnectReason.RemoteConnectionClose => TransportDisconnectReason.RemoteClose,
        DisconnectReason.ConnectionRejected => TransportDisconnectReason.Rejected,
        _ => TransportDisconnectReason.ConnectionFailed,
    };

    public static ReadOnlySpan<byte> ExtraData(in DisconnectInfo info) =>
        info.AdditionalData is { } extra ? extra.GetRemainingBytesSpan() : default;

    /// <summary>The library's update in manual mode, told the time since the previous one.</summary>
    public static void ManualUpdate(LiteNetManager manager, ref long lastUpdate)
    {
        var now = Stopwatch.GetTimestamp();
        var elapsed = (float)Stopwatch.GetElapsedTime(lastUpdate, now).TotalMilliseconds;
        lastUpdate = now;
        manager.ManualUpdate(elapsed);
    }
}
