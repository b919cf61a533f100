using System.Numerics;
using Sandlot.Engine.Mathematics;
using Sandlot.Engine.Networking;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Ui;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Util;

namespace Sandlot.Game.Match;

/// <summary>
/// Short-lived rich-text lines in the HUD's chat area: chat, kills, players joining and leaving. Names are shown
/// as typed (their markup escaped); players' messages keep only colour, bold and italic.
/// </summary>
public sealed partial class ChatManager : SingletonComponent<ChatManager>, INetworkCallbacks
{
    /// <summary>The template of one line; it carries a text label.</summary>
    public string message_template = "ChatLine";
    public float destroy_time = 2f;

    /// <summary>Shows one line with the given text unchanged.</summary>
    public void PostMassage(string message) => Post(message, null);

    /// <summary>A chat message from another player: the prefix is built here from the sender the service stamped, so no one can speak for another.</summary>
    [NetworkCallable]
    public void PostMassage(string message, NetworkCallInfo call)
    {
        if (call.Sender == null)
        {
            World.Log.Warning($"Refused chat line from actor {call.SenderActor}: not in the room");
            return;
        }

        if (!ChatText.IsAcceptable(message))
        {
            World.Log.Warning($"Refused chat line from {PlayerNames.ForLog(call.Sender.Nickname)} (actor {call.SenderActor}): longer than {ChatText.MaxMessageLength} characters or holds control characters");
            return;
        }

        PostMassage(ChatLine(DisplayNames.Of(World, call.Sender), message));
    }

    /// <summary>Sends the typed text; each receiver adds this player's name itself.</summary>
    public void SendMessagePlayer(string message)
    {
        var text = ChatText.ForSending(message);
        PostMassage(ChatLine(DisplayNames.Local(World), text));
        NetworkView.Get(this)?.RPC(RpcNames.PostMassage, RpcTarget.Others, text);
    }

    public static string ChatLine(string sender, string message) =>
        "<color=red>" + DisplayNames.Markup(sender) + ":</color> " + ChatText.ForDisplay(message);

    public void PostKillMessage(string killer, string killed) => Post(KeptKillLine(killer, killed), null);

    // Kill lines by killer and victim: the same pair's line comes back often in a match and is made once.
    private readonly Dictionary<(string Killer, string Killed), string> _killLines = [];

    private string KeptKillLine(string killer, string killed)
    {
        if (_killLines.TryGetValue((killer, killed), out var line))
        {
            return line;
        }

        if (_killLines.Count >= 512)
        {
            _killLines.Clear();
        }

        line = KillLine(killer, killed);
        _killLines[(killer, killed)] = line;
        return line;
    }

    /// <summary>One space between the victim and "was": the doubled space the line once had showed as a gap.</summary>
    public static string KillLine(string killer, string killed) =>
        "<color=green>" + DisplayNames.Markup(killed) + "</color> was killed by <color=red>" + DisplayNames.Markup(killer) + "</color> ";

    public void PostWarning(string message) => Post(message, new Color(1f, 0f, 0f, 1f));

    public void PostGreenMessage(string message) => Post(message, new Color(1f, 235f / 255f, 4f / 255f, 1f));

    void INetworkCallbacks.OnPlayerEnteredRoom(NetworkPlayer player) => PostMassage(DisplayNames.Markup(DisplayNames.Of(World, player)) + " Connected");

    void INetworkCallbacks.OnPlayerLeftRoom(NetworkPlayer player) => PostMassage(DisplayNames.Markup(DisplayNames.Of(World, player)) + " Disconnected");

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
