using System.Numerics;
using Sandlot.Engine.Mathematics;
using Sandlot.Engine.Networking;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Ui;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Net.Client;
using Sandlot.Net.Protocol;
using Sandlot.Game.Util;

namespace Sandlot.Game.Match;

/// <summary>Short-lived rich-text lines in the HUD's chat area: chat, kills, players joining and leaving.</summary>
public sealed class ChatManager : SingletonComponent<ChatManager>, INetworkCallbacks
{
    /// <summary>The template of one line; it carries a text label.</summary>
    public string message_template = "ChatLine";
    public float destroy_time = 2f;

    [NetworkCallable]
    public void PostMassage(string message) => Post(message, null);

    public void SendMessagePlayer(string message)
    {
        var line = "<color=red>" + World.Network.Nickname + ":</color> " + message;
        PostMassage(line);
        NetworkView.Get(this)?.RPC(RpcNames.PostMassage, RpcTarget.Others, line);
    }

    public void PostKillMessage(string killer, string killed) =>
        Post("<color=green>" + killed + "</color>  was killed by <color=red>" + killer + "</color> ", null);

    public void PostWarning(string message) => Post(message, new Color(1f, 0f, 0f, 1f));

    public void PostGreenMessage(string message) => Post(message, new Color(1f, 235f / 255f, 4f / 255f, 1f));

    void INetworkCallbacks.OnPlayerEnteredRoom(NetPlayer player) => PostMassage(player.Nickname + " Connected");

    void INetworkCallbacks.OnPlayerLeftRoom(NetPlayer player) => PostMassage(player.Nickname + " Disconnected");

    private void Post(string text, Color? tint)
    {
        var container = GuiManager.Instance?.chat;
        if (container == null)
        {
            // Before the HUD exists (the first frames of a match) there is nowhere to show a line.
            World.Log.Info("Chat line with no HUD yet: " + text);
            return;
        }

        var line = World.Instantiate(message_template, Vector3.Zero, Quaternion.Identity, container);
        if (line == null)
        {
            return;
        }

        line.Transform.LocalScale = Vector3.One;
        var label = line.GetComponentInChildren<Text>(includeInactive: true);
        if (label != null)
        {
            label.Value = text;
            if (tint.HasValue)
            {
                label.Color = tint.Value;
            }
        }

        World.Destroy(line, destroy_time);
    }
}
