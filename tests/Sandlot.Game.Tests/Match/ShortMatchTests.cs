/*
 * Plays one scripted three-client match through chat, a kill, the scoreboard and a departure,
 * reading each result on a client that did not cause it where it can. The steps build on each
 * other: the scoreboard expects the kill, and Cy leaves last because the rows still count him.
 */
using Sandlot.Engine.Networking;
using Sandlot.Game.Lobby.Vocabulary;

namespace Sandlot.Game.Tests.Match;

public sealed class ShortMatchTests
{
    [Fact]
    public void Three_players_chat_score_a_kill_read_the_scoreboard_and_one_leaves()
    {
        using var match = new MatchHarness(3, SceneNames.Builders, ["Ann", "Bo", "Cy"]);
        var (ann, bo, cy) = (match[0], match[1], match[2]);

        MatchHarness.Do(bo, () => MatchHarness.Hud(bo)!.SendMessageChat("ready?"));
        match.Service.Step(5);
        Assert.Contains("<color=red>Bo:</color> ready?", MatchHarness.ChatLines(ann));
        Assert.Contains("<color=red>Bo:</color> ready?", MatchHarness.ChatLines(cy));

        // Cy's character takes two fatal sniper shots from Ann.
        var cyCharacter = MatchHarness.Manager(cy)!.player!;
        // The view id names the same networked object on each client, so Ann can look up her own
        // copy of Cy's character.
        var viewId = Engine.Networking.NetworkView.Get(cyCharacter)!.ViewId;
        MatchHarness.Do(ann, () => ann.Network.FindView(viewId)!.RPC(RpcNames.TakeDamage, RpcTarget.All, 80f, "Ann"));
        MatchHarness.Do(ann, () => ann.Network.FindView(viewId)!.RPC(RpcNames.TakeDamage, RpcTarget.All, 80f, "Ann"));
        match.Service.StepSeconds(0.5f);
        Assert.Contains("<color=green>Cy</color> was killed by <color=red>Ann</color> ", MatchHarness.ChatLines(bo));

        bo.Input.PressButton(InputNames.Score);
        // The button stays down across these frames, so the world gets to see it pressed before
        // the rows are read.
        match.Service.Step(2);
        bo.Input.ReleaseButton(InputNames.Score);
        var rows = MatchHarness.Scores(bo)!.players_button_list;
        string[][] expected = [["Ann", "1", "0"], ["Bo", "0", "0"], ["Cy", "0", "1"]];
        Assert.Equal(expected, rows.Select(r => r.GetComponentsInChildren<Engine.Ui.Text>().Take(3).Select(t => t.Value).ToArray()).ToArray());

        MatchHarness.Do(cy, () => MatchHarness.Hud(cy)!.ExitLobby());
        // The player list and the characters are awaited separately, so they need not change on
        // the same frame.
        match.Service.StepUntilOrFail(() => ann.Network.Players.Count == 2 && bo.Network.Players.Count == 2, "Cy gone from the room");
        match.Service.StepUntilOrFail(() => MatchHarness.CharactersSeenBy(ann) == 2 && MatchHarness.CharactersSeenBy(bo) == 2, "Cy's character gone");
        Assert.Contains("Cy Disconnected", MatchHarness.ChatLines(ann));
        Assert.Equal(SceneNames.MainMenu, cy.ActiveSceneName);
        match.Service.AssertNoErrors();
    }
}
