/*
 * Plays one room from filling to emptying: three bots join a host, two humans take seats from
 * them, then all humans leave. The steps build on each other, since each expected player count
 * follows from the one before. BotRig supplies the stepping and the supervisor's own count of bots
 * in the room.
 */
using Sandlot.Engine.Networking;
using Sandlot.Game.Bots;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Tests.Match;

namespace Sandlot.Game.Tests.Bots;

public sealed class BotRoomTests
{
    [Fact]
    public void Bots_fill_the_room_show_on_the_scoreboard_and_give_their_seat_to_a_joining_human()
    {
        using var rig = new BotRig();
        var ann = rig.Host(SceneNames.Builders, bots: 3, maxPlayers: 5);
        rig.StepUntil(() => ann.Network.Players.Count == 4 && rig.Supervisor.Bots.All(b => BotRig.HasCharacter(b.World)), "three bots in the room with characters");
        Assert.Equal(3, ann.Network.Players.Count(p => BotNames.IsBot(p.Nickname)));

        ann.Input.RegisterButton(InputNames.Score);
        ann.Input.PressButton(InputNames.Score);
        // The button is held over two frames so the scoreboard can react; the rows are then read
        // before another frame sees the release.
        rig.Step(2);
        ann.Input.ReleaseButton(InputNames.Score);
        // The first text in a row is taken as the player's name.
        var names = MatchHarness.Scores(ann)!.players_button_list.Select(r => r.GetComponentsInChildren<Engine.Ui.Text>()[0].Value).ToList();
        Assert.Equal(3, names.Count(BotNames.IsBot));
        Assert.Contains("Ann", names);

        // Five seats: Ann and three bots leave one free. Bo takes it, and a bot leaves so Cy finds one too.
        var bo = rig.Join("Bo");
        // Bo makes five of five; one bot leaving gives four again: Ann, Bo and two bots.
        rig.StepUntil(() => ann.Network.Players.Count == 4 && rig.Supervisor.CountIn("bots") == 2, "a bot gave its seat up");
        var cy = rig.Join("Cy");
        rig.StepUntil(() => ann.Network.Players.Count == 4 && rig.Supervisor.CountIn("bots") == 1, "another bot gave its seat up");
        Assert.Equal(["Ann", "Bo", "Cy"], ann.Network.Players.Where(p => !BotNames.IsBot(p.Nickname)).Select(p => p.Nickname).Order().ToArray());
        Assert.True(bo.Network.InRoom && cy.Network.InRoom);

        // Bots do not keep a room alive once the humans have gone.
        foreach (var human in new[] { ann, bo, cy })
        {
            human.Network.LeaveRoom();
        }

        // Both the room's count and the supervisor's whole list must reach zero, so no bot lingers
        // outside the room.
        rig.StepUntil(() => rig.Supervisor.CountIn("bots") == 0 && rig.Supervisor.Bots.Count == 0, "the last bot left the empty room");
        rig.Service.AssertNoErrors();
    }
}
