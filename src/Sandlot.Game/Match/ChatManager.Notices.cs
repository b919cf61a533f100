using Sandlot.Engine.Networking;
using Sandlot.Engine.Ui;

namespace Sandlot.Game.Match;

/// <summary>Lines from the server's operator appear in the chat, in the warning colour, their markup shown as text.</summary>
public sealed partial class ChatManager
{
    /// <summary>Lines said while this player was in the menu are old news by the time a match starts.</summary>
    protected override void OnCreated()
    {
        base.OnCreated();
        World.Network.ServerNotices.Clear();
    }

    protected override void OnFrame()
    {
        var notices = World.Network.ServerNotices;
        if (notices.Count == 0)
        {
            return;
        }

        for (var i = 0; i < notices.Count; i++)
        {
            PostGreenMessage("[server] " + RichTextParser.Escape(notices[i]));
        }

        notices.Clear();
    }
}
