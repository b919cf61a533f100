using Sandlot.Net.Protocol;

namespace Sandlot.Net.Client;

public sealed partial class RoomClient
{
    /// <summary>A line from the server's operator to every player (the text as sent; show it without markup).</summary>
    public event Action<string>? ServerNoticeReceived;

    private bool OnServerNotice(ref NetReader reader)
    {
        var text = reader.ReadString(_limits.MaxStringValueLength);
        if (reader.IsCompleteAndValid)
        {
            ServerNoticeReceived?.Invoke(text);
        }

        return true;
    }
}
