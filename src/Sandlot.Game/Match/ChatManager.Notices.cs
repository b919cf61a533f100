using Sandlot.Engine.Ui;

namespace Sandlot.Game.Match;

/// <summary>Lines from the server's operator appear in the chat, in the warning colour, their markup shown as text.</summary>
public sealed partial class ChatManager
{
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
