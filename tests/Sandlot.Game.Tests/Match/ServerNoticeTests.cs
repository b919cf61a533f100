/*
 * Sends one operator line through the room server to two clients and checks that each chat shows
 * it once, with the markup as plain characters.
 */
using Sandlot.Engine.Networking;

namespace Sandlot.Game.Tests.Match;

public sealed class ServerNoticeTests
{
    [Fact]
    public void An_operators_line_shows_in_every_players_chat_with_its_markup_as_text()
    {
        using var match = new MatchHarness(2);

        var reached = match.Service.Server.SayToAll("Restart in <color=red>5</color> minutes");
        match.Service.Step(5);

        Assert.Equal(2, reached);
        foreach (var world in new[] { match[0], match[1] })
        {
            var line = Assert.Single(MatchHarness.ChatLines(world), l => l.Contains("[server]", StringComparison.Ordinal));
            // VisibleText reads the line as rich text, so the colour tags remain here only if they
            // were escaped.
            Assert.Equal("[server] Restart in <color=red>5</color> minutes", Engine.Ui.RichTextParser.VisibleText(line));
            Assert.Empty(world.Network.ServerNotices);
        }
    }
}
