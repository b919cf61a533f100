using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Sandlot.Engine.Networking;
using Sandlot.Engine.Scene;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Player;
using Xunit.Abstractions;

namespace Sandlot.Game.Tests.Match;

/// <summary>A short seeded match is pinned by a hash of its final state, so any change of behaviour shows up here.</summary>
/// <remarks>
/// It runs alone: the physics engine numbers its shapes process-wide, and shapes built by tests running
/// beside it would change the order in which contacts are solved.
/// </remarks>
[Collection(nameof(DeterminismTests))]
public sealed class DeterminismTests(ITestOutputHelper output)
{
    // Update only when a change of behaviour is intended, and say so in the commit.
    private const string PinnedHash = "FFBB10530500F8B4";

    private static string PlayScriptedMatch()
    {
        using var match = new MatchHarness(2, SceneNames.Field, ["Ann", "Bo"]);
        var (ann, bo) = (match[0], match[1]);
        ann.Input.SetAxis(InputNames.Vertical, 1f);
        bo.Input.SetAxis(InputNames.Horizontal, -1f);
        match.Service.Step(60);
        bo.Input.PressButton(InputNames.Jump);
        ann.Input.PressButton(InputNames.Sit);
        match.Service.Step(2);
        bo.Input.ReleaseButton(InputNames.Jump);
        ann.Input.ReleaseButton(InputNames.Sit);
        MatchHarness.Do(ann, () => MatchHarness.Manager(ann)!.SpawnOjectGui("Crate"));
        MatchHarness.Do(bo, () => MatchHarness.Hud(bo)!.SendMessageChat("hello"));
        MatchHarness.Do(ann, () => ann.Network.FindView(Engine.Networking.NetworkView.Get(MatchHarness.Manager(bo)!.player!)!.ViewId)!
            .RPC(RpcNames.TakeDamage, RpcTarget.All, 35f, "Ann"));
        ann.Input.SetAxis(InputNames.MouseY, 0.5f);
        match.Service.Step(120);
        ann.Input.SetAxis(InputNames.Vertical, 0f);
        bo.Input.SetAxis(InputNames.Horizontal, 0f);
        match.Service.Step(30);
        return Hash(match.Service.Clients);
    }

    /// <summary>
    /// The game's own state on every client: facing, toggles, look angle, health, scores, chat and how many props
    /// exist. Exact positions are left out: the physics engine's broad phase draws from a process-wide random
    /// source, so bodies land a hair apart depending on what other tests simulated first.
    /// </summary>
    private static string Hash(IReadOnlyList<World> worlds)
    {
        var text = new StringBuilder();
        foreach (var world in worlds)
        {
            text.Append(world.Name).Append(world.Time.FrameCount).Append('|');
            text.Append(world.FindAllWithTag(Tags.Prop).Count).Append(" props;");
            foreach (var obj in world.FindAllWithTag(Tags.Player))
            {
                var yaw = obj.Transform.EulerAngles.Y;
                var controller = obj.GetComponent<PlayerMyController>()!;
                var health = obj.GetComponent<PlayerManager>()!;
                text.Append(CultureInfo.InvariantCulture, $"{MathF.Round(yaw):F0},{controller.crouching},{controller.run},{controller.V_LookAngle:F1},{health.current_hp:F0};");
            }

            foreach (var player in world.Network.Players)
            {
                text.Append(CultureInfo.InvariantCulture, $"{player.Nickname}:{Sandlot.Game.Match.PlayerProperties.GetKills(player)}/{Sandlot.Game.Match.PlayerProperties.GetDeaths(player)};");
            }

            text.Append(string.Join("/", MatchHarness.ChatLines(world))).Append('\n');
        }

        return Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString())))[..16];
    }

    [Fact]
    public void A_short_seeded_match_ends_in_the_same_state_every_time()
    {
        var first = PlayScriptedMatch();
        var second = PlayScriptedMatch();
        output.WriteLine("final state hash " + first);
        Assert.Equal(first, second);
        Assert.Equal(PinnedHash, first);
    }
}

[CollectionDefinition(nameof(DeterminismTests), DisableParallelization = true)]
public sealed class DeterminismCollection
{
}
