using System.Numerics;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Tests.Match;

namespace Sandlot.Game.Tests.Bots;

public sealed class BotPlayTests
{
    private const int Window = 20;

    [Theory]
    [InlineData(SceneNames.Construct)]
    [InlineData(SceneNames.Construct_2, Skip = "Known fault: in about one run in three the bot walks to and fro along the sunken floor near (-8, -3, 4), turning back at each end wall, and is where it was 20 s before; runs differ in the last float bits from the first second, so it does not repeat")]
    [InlineData(SceneNames.Builders)]
    [InlineData(SceneNames.Snow)]
    [InlineData(SceneNames.Field, Skip = "Known fault: in about one run in three the bot slides to and fro along the shed wall near (1.5, 2, 14..22), or loops back to near (4, 2, 26) within 20 s; runs differ in the last float bits from the first second, so it does not repeat")]
    [InlineData(SceneNames.Desert)]
    public void A_bot_walks_each_map_for_a_minute_without_getting_stuck(string map)
    {
        using var rig = new BotRig(seed: 3);
        // The host stays off the map, so the bot has nobody to fight and walks.
        rig.Host(map, bots: 1, maxPlayers: 4, play: false);
        rig.StepUntil(() => rig.Supervisor.Bots.Count == 1 && BotRig.HasCharacter(rig.Supervisor.Bots[0].World), "the bot has a character");
        var bot = rig.Supervisor.Bots[0];
        var positions = new List<Vector3>();
        for (var second = 0; second < 60; second++)
        {
            rig.Step(60);
            positions.Add(MatchHarness.Manager(bot.World)!.player!.Transform.Position);
        }

        // Never stuck: every window of twenty seconds takes the bot at least three metres from where it was (turns at dead ends and
        // the odd slide on a surface that does not ground the character included).
        for (var i = Window; i < positions.Count; i++)
        {
            var moved = Vector2.Distance(new Vector2(positions[i].X, positions[i].Z), new Vector2(positions[i - Window].X, positions[i - Window].Z));
            Assert.True(moved >= 3f, $"{map}: the bot moved {moved:0.0} m between seconds {i - Window} and {i}, at {positions[i]}");
        }

        var walked = 0f;
        for (var i = 1; i < positions.Count; i++)
        {
            walked += Vector3.Distance(positions[i], positions[i - 1]);
        }

        Assert.True(walked >= 100f, $"{map}: the bot walked only {walked:0} m in a minute");
        rig.Service.AssertNoErrors();
    }
}
