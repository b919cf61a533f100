/*
 * Runs chat and scoring end to end with several game worlds in one process. A test builds a
 * MatchHarness with one world per player, acts as one of them through MatchHarness.Do or Using, or
 * by pressing a button, and then steps the service so that calls and property writes reach the
 * other worlds. Only after those steps are chat lines, kill counts or scoreboard rows read, mostly
 * from a world other than the one that acted. The last test uses a bare LocalRoomService, because
 * it needs players who have written no score yet.
 */
using Sandlot.Engine.Networking;
using Sandlot.Engine.Testing;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Match;
using Sandlot.Game.Match.Hud;

namespace Sandlot.Game.Tests.Match;

public sealed class ChatAndScoreTests
{
    [Fact]
    public void A_chat_line_arrives_on_the_others_prefixed_there_with_the_senders_name_shown_as_typed_and_its_colour_markup_applied()
    {
        using var match = new MatchHarness(3, nicknames: ["Ann", "<b>Bo</b>", "Cy"]);
        MatchHarness.Do(match[1], () => MatchHarness.Hud(match[1])!.SendMessageChat("hi <color=blue>all</color> <size=90>big</size>"));
        match.Service.Step(5);

        // The expected line comes from the game's own ChatLine, so the literal below is what pins
        // the visible text: the colour tags vanish, while the name's b tags and the message's size
        // tags stay as typed characters.
        var line = ChatManager.ChatLine("<b>Bo</b>", "hi <color=blue>all</color> <size=90>big</size>");
        Assert.Equal("<b>Bo</b>: hi all <size=90>big</size>", Engine.Ui.RichTextParser.VisibleText(line));
        Assert.Contains(line, MatchHarness.ChatLines(match[0]));
        Assert.Contains(line, MatchHarness.ChatLines(match[1]));
        Assert.Contains(line, MatchHarness.ChatLines(match[2]));
        // The sender must hold the line exactly once; a local echo on top of the network copy
        // would make two.
        Assert.Single(MatchHarness.ChatLines(match[1]), line);
    }

    [Fact]
    public void An_empty_chat_input_sends_nothing_and_spaces_are_sent()
    {
        using var match = new MatchHarness(2);
        var sent = match[0].Network.RpcsSent;
        MatchHarness.Do(match[0], () => MatchHarness.Hud(match[0])!.SendMessageChat(string.Empty));
        // The counter is compared before any step, so it shows that the call itself sent nothing.
        Assert.Equal(sent, match[0].Network.RpcsSent);
        MatchHarness.Do(match[0], () => MatchHarness.Hud(match[0])!.SendMessageChat("   "));
        match.Service.Step(5);
        // Four spaces follow the prefix: one belongs to the line format and three are the message,
        // so the input isn't trimmed.
        Assert.Contains("<color=red>p0:</color>    ", MatchHarness.ChatLines(match[1]));
    }

    [Fact]
    public void Lines_go_away_after_destroy_time_and_warnings_are_tinted()
    {
        using var match = new MatchHarness(1);
        var chat = MatchHarness.Chat(match[0])!;
        MatchHarness.Using(match[0], () =>
        {
            chat.PostWarning("careful");
            chat.PostGreenMessage("nice");
            return 0;
        });
        match.Service.Step(1);
        var lines = MatchHarness.Hud(match[0])!.chat!;
        // New lines are added as last children, so the warning, posted first, is second from the
        // end.
        var warning = lines.GetChild(lines.ChildCount - 2).SceneObject.GetComponent<Engine.Ui.Text>()!;
        var green = lines.GetChild(lines.ChildCount - 1).SceneObject.GetComponent<Engine.Ui.Text>()!;
        Assert.Equal(new Engine.Mathematics.Color(1f, 0f, 0f, 1f), warning.Color);
        // PostGreenMessage gives yellow: full red, almost full green and hardly any blue.
        Assert.Equal(new Engine.Mathematics.Color(1f, 235f / 255f, 4f / 255f, 1f), green.Color);

        match.Service.StepSeconds(2.1f);
        Assert.Empty(MatchHarness.ChatLines(match[0]));
    }

    [Fact]
    public void Others_are_told_when_a_player_joins_and_leaves_but_no_one_hears_of_their_own_joining()
    {
        using var match = new MatchHarness(2);
        var late = match.Service.AddClient("Late");
        // Joining the room doesn't load the map, so the late client loads it itself before its
        // character can appear.
        match.Service.Join(late, "match");
        late.Network.LoadLevel(match.Map);
        match.Service.StepUntilOrFail(() => MatchHarness.HasCharacter(late), "the late player's character");
        match.Service.Step(2);
        Assert.Contains("Late Connected", MatchHarness.ChatLines(match[0]));
        Assert.DoesNotContain("Late Connected", MatchHarness.ChatLines(late));

        late.Network.LeaveRoom();
        match.Service.StepUntilOrFail(() => MatchHarness.ChatLines(match[1]).Contains("Late Disconnected"), "the leave notice");
    }

    /// <summary>
    /// Ann killing Bo gives Ann one kill. Ann killing Ann gives none, and neither does Explosion,
    /// since no player here has that name. The feed line appears in all three cases.
    /// </summary>
    [Theory]
    [InlineData(1, "Ann", "Bo", 1, 0)]
    [InlineData(0, "Ann", "Ann", 0, 0)]
    [InlineData(1, "Explosion", "Bo", 0, 0)]
    public void KillMessage_credits_the_client_whose_name_is_the_killer_unless_it_killed_itself(int victim, string killer, string killed, int annKills, int boKills)
    {
        using var match = new MatchHarness(2, nicknames: ["Ann", "Bo"]);
        var view = Engine.Networking.NetworkView.Get(MatchHarness.Scores(match[victim])!)!;
        // The victim announces its death before it reports the killer, the same order that Report
        // keeps.
        MatchHarness.AnnounceDeath(match[victim]);
        MatchHarness.Using(match[victim], () =>
        {
            view.RPC(RpcNames.KillMessage, RpcTarget.All, killer, killed);
            return 0;
        });
        match.Service.StepSeconds(0.5f);

        // Each count is read on the other player's client, so it must have crossed the network.
        Assert.Equal(annKills, PlayerProperties.GetKills(Player(match[1], "Ann")));
        Assert.Equal(boKills, PlayerProperties.GetKills(Player(match[0], "Bo")));
        var line = "<color=green>" + killed + "</color> was killed by <color=red>" + killer + "</color> ";
        Assert.Contains(line, MatchHarness.ChatLines(match[0]));
        Assert.Contains(line, MatchHarness.ChatLines(match[1]));
    }

    [Fact]
    public void Two_players_with_one_nickname_are_told_apart_so_only_the_killer_gains_and_a_player_called_Explosion_takes_prop_kills()
    {
        using var match = new MatchHarness(3, nicknames: ["Same", "Same", "Explosion"]);
        Assert.Equal(["Same", "Same (2)", "Explosion"], match[2].Network.Players.OrderBy(p => p.ActorNumber).Select(p => DisplayNames.Of(match[2], p)));

        // Explosion dies to the second Same, then the first Same dies to a prop blast.
        Report(match[2], "Same (2)", "Explosion");
        // Explosion normally stands for a prop blast, but here a player bears that name, so the
        // kill is credited to that player.
        Report(match[0], "Explosion", "Same");
        match.Service.StepSeconds(0.5f);

        var players = match[2].Network.Players.OrderBy(p => p.ActorNumber).ToList();
        Assert.Equal([0, 1, 1], players.Select(PlayerProperties.GetKills));
        Assert.Contains("<color=green>Explosion</color> was killed by <color=red>Same (2)</color> ", MatchHarness.ChatLines(match[1]));
    }

    /// <summary>
    /// Sends from the victim's world, as a kill is reported by the one who died. The names are
    /// display names, such as Same (2), since the raw nickname would fit two players.
    /// </summary>
    private static void Report(Engine.Scene.World victim, string killer, string killed)
    {
        MatchHarness.AnnounceDeath(victim);
        MatchHarness.Do(victim, () => Engine.Networking.NetworkView.Get(MatchHarness.Scores(victim)!)!.RPC(RpcNames.KillMessage, RpcTarget.All, killer, killed));
    }

    [Fact]
    public void The_scoreboard_sorts_by_kills_then_fewest_deaths_keeping_the_room_order_for_ties()
    {
        using var match = new MatchHarness(4, nicknames: ["a", "b", "c", "d"]);
        Set(match[0], kills: 2, deaths: 5);
        Set(match[1], kills: 2, deaths: 1);
        Set(match[2], kills: 3, deaths: 9);
        match.Service.StepSeconds(0.5f);

        var sorted = ScoreManager.SortedPlayers(match[3].Network.Players);
        // c leads with 3 kills; a and b both have 2, so b's single death puts it before a's five;
        // d, never set, counts as 0 and 0.
        Assert.Equal(["c", "b", "a", "d"], sorted.Select(p => p.Nickname));

        // The "Score" button opens the board and fills its rows with name, kills and deaths.
        var world = match[3];
        world.Input.PressButton(InputNames.Score);
        match.Service.Step(2);
        var hud = MatchHarness.Hud(world)!;
        Assert.True(hud.players_list!.ActiveSelf);
        var rows = MatchHarness.Scores(world)!.players_button_list;
        Assert.Equal(4, rows.Count);
        var first = rows[0].GetComponentsInChildren<Engine.Ui.Text>();
        Assert.Equal(["c", "3", "9"], first.Take(3).Select(t => t.Value));
        var last = rows[3].GetComponentsInChildren<Engine.Ui.Text>();
        Assert.Equal(["d", "0", "0"], last.Take(3).Select(t => t.Value));
    }

    [Fact]
    public void A_player_that_never_wrote_kills_reads_0()
    {
        using var service = new LocalRoomService(2);
        service.JoinAll();
        var other = service[0].Network.Players.First(p => !p.IsLocal);
        // Guards the premise: the key must be absent, or the zeros below could be stored values.
        Assert.False(other.Properties.ContainsKey(PropiertiesKeys.Kills));
        Assert.Equal(0, PlayerProperties.GetKills(other));
        Assert.Equal(0, PlayerProperties.GetDeaths(other));
    }

    private static NetworkPlayer Player(Engine.Scene.World world, string nickname) => world.Network.Players.First(p => p.Nickname == nickname);

    /// <summary>
    /// Each world writes its own local player's counters; the service refuses property writes for
    /// somebody else's player.
    /// </summary>
    private static void Set(Engine.Scene.World world, int kills, int deaths) => MatchHarness.Using(world, () =>
    {
        PlayerProperties.SetKills(world.Network.LocalPlayer!, kills);
        PlayerProperties.SetDeaths(world.Network.LocalPlayer!, deaths);
        return 0;
    });
}
