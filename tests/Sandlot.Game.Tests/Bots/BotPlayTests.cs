using System.Numerics;
using Sandlot.Game.Bots;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Tests.Match;

namespace Sandlot.Game.Tests.Bots;

public sealed class BotPlayTests
{
    private const int Window = 20;

    public static TheoryData<string, int> MapsAndSeeds()
    {
        var data = new TheoryData<string, int>();
        foreach (var map in new[] { SceneNames.Construct, SceneNames.Construct_2, SceneNames.Builders, SceneNames.Snow, SceneNames.Field, SceneNames.Desert })
        {
            foreach (var seed in new[] { 3, 7, 11, 12 })
            {
                data.Add(map, seed);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(MapsAndSeeds))]
    public void A_bot_walks_each_map_for_a_minute_without_getting_stuck(string map, int seed)
    {
        // The seed picks the spawn point and every choice the bot makes; a run of one seed repeats exactly.
        using var rig = new BotRig(new BotSupervisorOptions { Seed = (ulong)seed }, seed);
        // The host stays off the map, so the bot has nobody to fight and walks.
        rig.Host(map, bots: 1, maxPlayers: 4, play: false);
        rig.StepUntil(() => rig.Supervisor.Bots.Count == 1 && BotRig.HasCharacter(rig.Supervisor.Bots[0].World), "the bot has a character");
        var bot = rig.Supervisor.Bots[0];
        var positions = new List<Vector3>();
        var goals = new List<int>();
        for (var second = 0; second < 60; second++)
        {
            rig.Step(60);
            positions.Add(MatchHarness.Manager(bot.World)!.player!.Transform.Position);
            goals.Add(bot.Brain.WaypointsReached);
        }

        // Never stuck: in every window of twenty seconds the bot reaches one of its goals, or at some moment is ten metres
        // from where the window began. Stuck in a corner, or sliding to and fro along a wall, it does neither; walking
        // a long way round to a far goal, or back past where it was, it does one or the other.
        for (var i = Window; i < positions.Count; i++)
        {
            var start = new Vector2(positions[i - Window].X, positions[i - Window].Z);
            var farthest = 0f;
            for (var k = i - Window + 1; k <= i; k++)
            {
                farthest = MathF.Max(farthest, Vector2.Distance(start, new Vector2(positions[k].X, positions[k].Z)));
            }

            var reached = goals[i] - goals[i - Window];
            Assert.True(reached > 0 || farthest >= 10f,
                $"{map}, seed {seed}: between seconds {i - Window} and {i} the bot reached no goal and got at most {farthest:0.0} m away, at {positions[i]}");
        }

        var walked = 0f;
        for (var i = 1; i < positions.Count; i++)
        {
            walked += Vector3.Distance(positions[i], positions[i - 1]);
        }

        Assert.True(walked >= 100f, $"{map}, seed {seed}: the bot walked only {walked:0} m in a minute");
        rig.Service.AssertNoErrors();
    }
}
