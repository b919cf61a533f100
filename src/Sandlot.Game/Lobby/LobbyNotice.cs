using Sandlot.Engine.Networking;
using Sandlot.Engine.Scene;

namespace Sandlot.Game.Lobby;

/// <summary>
/// Keeps the words for the last lost connection across the scene change that follows it, so the menu a match
/// falls back to says why (the host left, the server is full) instead of nothing.
/// </summary>
public sealed class LobbyNotice : INetworkCallbacks
{
    private static readonly WorldLocal<LobbyNotice?> s_current = new();
    private readonly World _world;

    private LobbyNotice(World world) => _world = world;

    /// <summary>Words waiting for the next menu, or "".</summary>
    public string Pending { get; private set; } = string.Empty;

    public static LobbyNotice Of(World world)
    {
        var notice = s_current.Get(world);
        if (notice == null)
        {
            notice = new LobbyNotice(world);
            s_current.Set(world, notice);
            world.Network.AddCallbackTarget(notice);
        }

        return notice;
    }

    /// <summary>The pending words, once.</summary>
    public string Take()
    {
        var text = Pending;
        Pending = string.Empty;
        return text;
    }

    public void Clear() => Pending = string.Empty;

    void INetworkCallbacks.OnDisconnected(DisconnectCause cause, string message)
    {
        Pending = RefusalWords.ForDisconnect(cause, message, LobbyConnection.Of(_world).Describe());
        if (Pending.Length > 0)
        {
            _world.Log.Info("Disconnected: " + Engine.Ui.RichTextParser.VisibleText(Pending));
        }
    }
}
