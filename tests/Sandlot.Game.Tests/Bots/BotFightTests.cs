/*
 * Checks how bots fight: when they fire, what stops them and how a kill is recorded. Facing hosts
 * a match with Ann and one bot, waits until each world holds both characters, and places Ann in
 * front of the bot. Every client has its own world with its own copy of each character, so a bot's
 * target is compared with the copy in the bot's world and not with Ann's own object. The tests
 * then step the rig and read the bot's Brain. The last test pits two bots against each other and
 * reads the chat feed and the scores.
 */
using System.Numerics;
using Sandlot.Engine.Networking;
using Sandlot.Engine.Physics;
using Sandlot.Engine.Scene;
using Sandlot.Game.Bots;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Match;
using Sandlot.Game.Player;
using Sandlot.Game.Tests.Match;

namespace Sandlot.Game.Tests.Bots;

public sealed class BotFightTests : IDisposable
{
    private BotRig? _rig;

    public void Dispose() => _rig?.Dispose();

    /// <summary>Ann plays, one bot of the skill joins; both characters stand. Ann is put 10 m in front of the bot.</summary>
    private (BotRig Rig, World Ann, BotClient Bot) Facing(BotSkill skill, string map = SceneNames.Field)
    {
        var rig = new BotRig(seed: 5);
        // Stored before anything can fail, so Dispose still cleans up if one of the waits below
        // throws.
        _rig = rig;
        var ann = rig.Host(map, bots: 1, maxPlayers: 4, skill);
        rig.StepUntil(() => BotRig.HasCharacter(ann) && rig.Supervisor.Bots.Count == 1 && BotRig.HasCharacter(rig.Supervisor.Bots[0].World), "both characters");
        var bot = rig.Supervisor.Bots[0];
        // A character exists in its owner's world before the others receive it, and CopyOf needs
        // both to be present.
        rig.StepUntil(() => MatchHarness.CharactersSeenBy(bot.World) == 2 && MatchHarness.CharactersSeenBy(ann) == 2, "each sees the other's character");
        PutInFront(rig, ann, bot, 10f);
        return (rig, ann, bot);
    }

    /// <summary>
    /// Moves the character owned by the second argument's world, which need not be Ann's: the
    /// two-bot test passes another bot.
    /// </summary>
    private static void PutInFront(BotRig rig, World ann, BotClient bot, float distance)
    {
        var botCharacter = MatchHarness.Manager(bot.World)!.player!;
        // The forward direction is flattened so that a bot looking up or down does not put the
        // spot in the air or the ground; 0.3 m of height lets the character settle.
        var spot = botCharacter.Transform.Position + (Flat(botCharacter.Transform.Forward) * distance) + new Vector3(0f, 0.3f, 0f);
        var annCharacter = MatchHarness.Manager(ann)!.player!;
        MatchHarness.Do(ann, () =>
        {
            annCharacter.Transform.Position = spot;
            if (annCharacter.GetComponent<RigidBody>() is { } body)
            {
                body.Position = spot;
                body.Velocity = Vector3.Zero;
            }
        });
        // These steps let the new position travel to the bot's world and the character land.
        rig.Step(20);
    }

    /// <summary>
    /// Drops the height and rescales to length 1, so (3, 5, 4) becomes (0.6, 0, 0.8). The input
    /// needs a horizontal part, as a vertical vector has no flat direction.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => Vector3.Normalize(new Vector3(v.X, 0f, v.Z));

    /// <summary>The one other character the viewer's world holds: the owner's, as the viewer sees it.</summary>
    private static SceneObject CopyOf(World viewer, World owner)
    {
        // Single throws unless exactly one other character is there, so this works only in matches
        // with two characters.
        var copy = viewer.FindAllWithTag(Tags.Player).Single(o => o != MatchHarness.Manager(viewer)!.player);
        Assert.NotSame(MatchHarness.Manager(owner)!.player, copy);
        return copy;
    }

    [Theory]
    [InlineData(BotSkill.Easy)]
    [InlineData(BotSkill.Normal)]
    [InlineData(BotSkill.Hard)]
    public void A_bot_shoots_at_a_player_it_sees_after_its_reaction_time(BotSkill skill)
    {
        var (rig, ann, bot) = Facing(skill);
        using var _ = rig;
        var annCopy = CopyOf(bot.World, ann);
        rig.StepUntil(() => bot.Brain.Firing, "the bot fires", 600);
        Assert.Same(annCopy, bot.Brain.Target);
        // Turns the reaction time into whole frames, rounding down.
        var reaction = (int)(BotSkillProfile.For(skill).ReactionSeconds / BotBrain.FrameTime);
        // The lower bound proves that the bot does not fire early; the 40 extra frames leave room
        // for noticing and aiming.
        Assert.InRange(bot.Brain.LastReactionFrames, reaction, reaction + 40);
        rig.Service.AssertNoErrors();
    }

    /// <summary>
    /// Only the order of the levels is fixed here, so the figures can be tuned freely while harder
    /// bots stay quicker, steadier and more aware.
    /// </summary>
    [Fact]
    public void Skill_levels_order_reaction_aim_and_awareness()
    {
        var (easy, normal, hard) = (BotSkillProfile.For(BotSkill.Easy), BotSkillProfile.For(BotSkill.Normal), BotSkillProfile.For(BotSkill.Hard));
        Assert.True(easy.ReactionSeconds > normal.ReactionSeconds && normal.ReactionSeconds > hard.ReactionSeconds);
        Assert.True(easy.AimErrorDegrees > normal.AimErrorDegrees && normal.AimErrorDegrees > hard.AimErrorDegrees);
        Assert.True(easy.AwarenessRange < normal.AwarenessRange && normal.AwarenessRange < hard.AwarenessRange);
        // Names are read without regard to case, numbers are accepted too, and an unknown word
        // gives null instead of a default.
        Assert.Equal(BotSkill.Hard, BotSkillProfile.Parse("HARD"));
        Assert.Equal(BotSkill.Easy, BotSkillProfile.Parse("0"));
        Assert.Null(BotSkillProfile.Parse("expert"));
    }

    [Fact]
    public void A_bot_does_not_shoot_at_a_player_behind_a_wall()
    {
        var (rig, ann, bot) = Facing(BotSkill.Hard);
        using var _ = rig;
        // A wall between them, in the bot's world only: what it sees is what its own world's rays hit.
        var me = MatchHarness.Manager(bot.World)!.player!;
        var annCopy = CopyOf(bot.World, ann);
        // Halfway between the two characters, about 5 m from each.
        var between = (me.Transform.Position + annCopy.Transform.Position) / 2f;
        SceneObject? wall = null;
        MatchHarness.Do(bot.World, () =>
        {
            wall = new SceneObject(bot.World, "Wall");
            wall.Transform.Position = between + new Vector3(0f, 1.5f, 0f);
            // Turned with the bot, so the 30 m side lies across its line of sight and the 0.5 m
            // side along it.
            wall.Transform.Rotation = me.Transform.Rotation;
            wall.AddComponent<BoxCollider>().Size = new Vector3(30f, 4f, 0.5f);
        });
        // Checked at every step, because a short burst could start and end between two wider
        // checks.
        for (var i = 0; i < 120; i++)
        {
            rig.Step();
            Assert.False(bot.Brain.Firing, $"fired through the wall at frame {i}");
        }

        // Without the wall it does shoot at her: it held fire because of the wall.
        MatchHarness.Do(bot.World, () => bot.World.Destroy(wall));
        // The wait is long because the bot may have wandered off or turned away while the wall
        // stood.
        rig.StepUntil(() => bot.Brain.Firing, "the bot fires once the wall is gone", 1200);
        Assert.Same(annCopy, bot.Brain.Target);
    }

    [Fact]
    public void A_hurt_bot_stops_shooting_and_takes_cover()
    {
        var (rig, ann, bot) = Facing(BotSkill.Normal);
        using var _ = rig;
        // The bot must be firing first, or the check that it stops would pass without testing
        // anything.
        rig.StepUntil(() => bot.Brain.Firing, "the bot fires", 600);
        // Health is set directly in the bot's own world, so no hit or attacker influences what it
        // does next.
        MatchHarness.Do(bot.World, () => MatchHarness.Manager(bot.World)!.player!.GetComponent<PlayerManager>()!.current_hp = 30f);
        rig.Step(PerceiveAndDecide);
        Assert.Equal(BotMode.TakingCover, bot.Brain.Mode);
        Assert.False(bot.Brain.Firing);
        var start = MatchHarness.Manager(bot.World)!.player!.Transform.Position;
        rig.Step(120);
        // Changing mode is not enough; the bot has to move from where it was hurt.
        Assert.True(Vector3.Distance(start, MatchHarness.Manager(bot.World)!.player!.Transform.Position) > 1.5f, "the hurt bot moved off");
        Assert.False(bot.Brain.Firing);
    }

    /// <summary>
    /// Steps allowed for the brain to notice its low health and change mode before the asserts
    /// look.
    /// </summary>
    private const int PerceiveAndDecide = 8;

    [Fact]
    public void Two_bots_fight_and_the_kill_is_credited_in_the_feed_and_the_scores()
    {
        using var rig = new BotRig(seed: 2);
        // Ann stays off the map: the two bots have only each other to fight.
        var ann = rig.Host(SceneNames.Builders, bots: 2, maxPlayers: 4, BotSkill.Hard, play: false);
        rig.StepUntil(() => rig.Supervisor.Bots.Count == 2 && rig.Supervisor.Bots.All(b => BotRig.HasCharacter(b.World)), "two bots playing");
        var (a, b) = (rig.Supervisor.Bots[0], rig.Supervisor.Bots[1]);
        rig.StepUntil(() => MatchHarness.CharactersSeenBy(a.World) == 2 && MatchHarness.CharactersSeenBy(b.World) == 2, "each bot sees the other");
        // Here the first bot's character is the one moved, to 12 m in front of the second.
        PutInFront(rig, a.World, b, 12f);
        rig.StepUntil(() => MatchHarness.ChatLines(a.World).Exists(l => l.Contains("was killed by", StringComparison.Ordinal)), "a kill in the feed", 60 * 90);
        var line = MatchHarness.ChatLines(a.World).First(l => l.Contains("was killed by", StringComparison.Ordinal));
        // The feed names the killer after "by" in red, so matching that prefix avoids picking the
        // victim, whose name is in the same line.
        var killer = ann.Network.Players.Single(p => BotNames.IsBot(p.Nickname) && line.Contains("by <color=red>" + p.Nickname, StringComparison.Ordinal));
        // With two bots in the room the other one must be the victim; the nickname filter leaves
        // Ann out.
        var victim = ann.Network.Players.Single(p => BotNames.IsBot(p.Nickname) && p != killer);
        // The scores are read in Ann's world, so the player properties get some steps to arrive
        // there.
        rig.Step(30);
        // Exactly one, so a kill counted twice fails as well as one not counted.
        Assert.Equal(1, PlayerProperties.GetKills(killer));
        Assert.Equal(1, PlayerProperties.GetDeaths(victim));
        rig.Service.AssertNoErrors();
    }
}
