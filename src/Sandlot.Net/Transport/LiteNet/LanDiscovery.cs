/*
 * A searcher sends the fixed request bytes; a server recognises them with IsRequest and replies
 * with BuildAnswer, which ReadAnswer decodes. The answer is a prefix followed by name, port and
 * game version, so writer and reader must keep the same order.
 */
using System.Net;
using Sandlot.Net.Protocol;

namespace Sandlot.Net.Transport.LiteNet;

/// <summary>The two small unconnected messages of local-network discovery: the question and the answer.</summary>
public static class LanDiscovery
{
    private static ReadOnlySpan<byte> Request => "SANDLOT?1"u8;

    private static ReadOnlySpan<byte> AnswerPrefix => "SANDLOT!1"u8;

    public static byte[] BuildRequest() => Request.ToArray();

    /// <summary>
    /// Matches the whole message, so extra trailing bytes make it no request.
    /// </summary>
    public static bool IsRequest(ReadOnlySpan<byte> data) => data.SequenceEqual(Request);

    public static byte[] BuildAnswer(string serverName, int port, string gameVersion)
    {
        using var writer = new NetWriter(128);
        writer.WriteRaw(AnswerPrefix);
        writer.WriteString(serverName);
        writer.WriteInt32(port);
        writer.WriteString(gameVersion);
        return writer.WrittenSpan.ToArray();
    }

    public static DiscoveredServer? ReadAnswer(IPAddress from, ReadOnlySpan<byte> data)
    {
        if (!data.StartsWith(AnswerPrefix))
        {
            return null;
        }

        var reader = new NetReader(data[AnswerPrefix.Length..]);
        var name = reader.ReadString(NetLimits.Default.MaxNameLength);
        var port = reader.ReadInt32();
        var version = reader.ReadString(NetLimits.Default.MaxNameLength);
        // The address is the sender's, as the answer carries only a port. Ports 0 and 65536 both
        // give null.
        return reader.IsCompleteAndValid && port is > 0 and <= 65535
            ? new DiscoveredServer(from.ToString(), port, name, version)
            : null;
    }

}
