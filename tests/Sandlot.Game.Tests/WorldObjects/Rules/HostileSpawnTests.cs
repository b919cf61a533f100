/*
 * Sends spawn, undo, notice, remove and ownership calls directly from a client's network view and
 * checks what the clients end up with. Each test starts a three-client match, sends from inside
 * MatchHarness.Do, and steps long enough for the calls and their results to arrive. It then reads
 * the spawns that exist through RulesWorld, the notice shown to a player, and the warnings in a
 * client's log, where different refusals have different texts. AssertNoErrors ends each test, so a
 * refusal may log a warning but never an error.
 */
using Sandlot.Engine.Diagnostics;
using Sandlot.Engine.Networking;
using Sandlot.Engine.Scene;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Tests.Match;
using Sandlot.Game.WorldObjects.Rules;

namespace Sandlot.Game.Tests.WorldObjects.Rules;

/// <summary>
/// Evil skips the menu and makes the house rules' calls itself, through the real service. The master refuses what
/// breaks the rules, judging by the sender the service stamped, and each refusal is logged once.
/// </summary>
public sealed class HostileSpawnTests
{
    /// <summary>
    /// These index both s_names and the match's clients, so the two orders must stay the same;
    /// client 0 is the one that acts as master.
    /// </summary>
    private const int Ann = 0;
    private const int Bo = 1;
    private const int Evil = 2;

    private static readonly string[] s_names = ["Ann", "Bo", "Evil"];

    /// <summary>
    /// The guard lets three through: the fourth of 4 is refused, and 25 requests still make three
    /// props and one log line, so the log does not grow with the flood.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 0)]
    [InlineData(3, 3, 0)]
    [InlineData(4, 3, 1)]
    [InlineData(25, 3, 1)]
    public void A_burst_of_spawn_requests_is_cut_to_the_guards_size_and_logged_once(int requests, int made, int refusals)
    {
        using var match = new MatchHarness(3, nicknames: s_names);
        var (ann, evil) = (match[Ann], match[Evil]);
        var view = ManagerView(evil);
        MatchHarness.Do(evil, () =>
        {
            // All requests leave within one Do with no step between them, which gives the guard no
            // time to refill. Each uses its own spot.
            for (var i = 0; i < requests; i++)
            {
                view.RPC(RpcNames.SpawnObjectMaster, RpcTarget.MasterClient, "Crate", RulesWorld.Spot(match, i));
            }
        });
        match.Service.StepSeconds(0.5f);

        Assert.All(match.Service.Clients, w => Assert.Equal(made, RulesWorld.SpawnsOf(w, evil)));
        Assert.Equal(refusals, Warnings(match, ann, "Refused a burst of spawn requests from \"Evil\""));
        // The sender is told as well as the log, but only when something was refused.
        Assert.Equal(refusals == 0 ? string.Empty : "Too many spawns at once: wait a moment", RulesWorld.Notice(evil));

        // Once the guard has refilled, one more goes through and nothing more is logged.
        match.Service.StepSeconds(SpawnRateGuard.Burst * SpawnRateGuard.RefillSeconds);
        // Spot 30 lies beyond the 0 to 24 used by the largest burst, so the new crate does not
        // share a spot with an earlier one.
        MatchHarness.Do(evil, () => view.RPC(RpcNames.SpawnObjectMaster, RpcTarget.MasterClient, "Crate", RulesWorld.Spot(match, 30)));
        match.Service.StepSeconds(0.5f);
        Assert.Equal(made + 1, RulesWorld.SpawnsOf(ann, evil));
        Assert.Equal(refusals, Warnings(match, ann, "Refused a burst"));
        match.Service.AssertNoErrors();
    }

    [Fact]
    public void Requests_spaced_past_the_guard_still_stop_at_the_limit()
    {
        // The limit of 2 is below the guard's burst of three, and five requests are sent, so the
        // limit has to stop the last three.
        using var match = new MatchHarness(3, nicknames: s_names, rules: HouseRules.Defaults with { PropsPerPlayer = 2 });
        var (ann, evil) = (match[Ann], match[Evil]);
        var view = ManagerView(evil);
        for (var i = 0; i < 5; i++)
        {
            MatchHarness.Do(evil, () => view.RPC(RpcNames.SpawnObjectMaster, RpcTarget.MasterClient, "Barrel", RulesWorld.Spot(match, i)));
            // The pause keeps the guard from stepping in, which the zero burst warnings below
            // confirm; what stops the spawns is the limit alone.
            match.Service.StepSeconds(0.6f);
        }

        Assert.Equal(2, RulesWorld.SpawnsOf(ann, evil));
        Assert.Equal("You have 2 of 2 props", RulesWorld.Notice(evil));
        Assert.Equal(0, Warnings(match, ann, "Refused a burst"));
        match.Service.AssertNoErrors();
    }

    [Fact]
    public void A_spawn_request_sent_to_everyone_is_made_once_by_the_master_and_refused_by_the_others()
    {
        using var match = new MatchHarness(3, nicknames: s_names);
        var (ann, bo, evil) = (match[Ann], match[Bo], match[Evil]);
        // Sent to all, the request also lands on clients that are not the master. If each of them
        // acted on it, there would be more than one crate.
        MatchHarness.Do(evil, () => ManagerView(evil).RPC(RpcNames.SpawnObjectMaster, RpcTarget.All, "Crate", RulesWorld.Spot(match, 0)));
        match.Service.StepSeconds(0.5f);

        Assert.All(match.Service.Clients, w => Assert.Equal(1, RulesWorld.SpawnsOf(w, evil)));
        // The short fragment matches any refusal, so the master must have accepted the request
        // without complaint.
        Assert.Equal(0, Warnings(match, ann, "Refused"));
        Assert.Equal(1, Warnings(match, bo, "only the master client spawns"));
        match.Service.AssertNoErrors();
    }

    [Fact]
    public void A_flood_of_undo_requests_takes_back_only_the_senders_own_spawns_and_is_logged_once()
    {
        using var match = new MatchHarness(3, nicknames: s_names);
        var (ann, evil) = (match[Ann], match[Evil]);
        // Bo's crate is there to be wrongly taken: 40 undos far exceed Evil's two spawns, so an
        // undo that ignored the sender would reach it.
        var boProp = RulesWorld.SpawnFor(match, Bo, "Crate", 0);
        RulesWorld.SpawnFor(match, Evil, "Crate", 1);
        RulesWorld.SpawnFor(match, Evil, "Barrel", 2);
        var view = ManagerView(evil);
        MatchHarness.Do(evil, () =>
        {
            for (var i = 0; i < 40; i++)
            {
                view.RPC(RpcNames.UndoSpawn, RpcTarget.MasterClient);
            }
        });
        match.Service.StepSeconds(0.5f);

        // Both of Evil's spawns are gone, so the guard let enough requests through to undo them
        // before refusing the rest.
        Assert.All(match.Service.Clients, w => Assert.Equal(0, RulesWorld.SpawnsOf(w, evil)));
        Assert.All(match.Service.Clients, w => Assert.True(RulesWorld.Live(w, boProp)));
        Assert.Equal(1, Warnings(match, ann, "Refused a burst of undo requests from \"Evil\""));
        match.Service.AssertNoErrors();
    }

    /// <summary>Calls only the master may make, made by Evil: each is refused where it lands, and nothing changes.</summary>
    public enum Forgery
    {
        NoticeToBo,
        RemoveAnnsSpawn,
        UndoAsEvil,
    }

    [Theory]
    [InlineData(Forgery.NoticeToBo)]
    [InlineData(Forgery.RemoveAnnsSpawn)]
    [InlineData(Forgery.UndoAsEvil)]
    public void The_masters_calls_from_anyone_else_change_nothing(Forgery forgery)
    {
        using var match = new MatchHarness(3, nicknames: s_names);
        var (ann, bo, evil) = (match[Ann], match[Bo], match[Evil]);
        var annProp = RulesWorld.SpawnFor(match, Ann, "Crate", 0);
        var boProp = RulesWorld.SpawnFor(match, Bo, "Crate", 1);
        var view = ManagerView(evil);
        MatchHarness.Do(evil, () =>
        {
            switch (forgery)
            {
                case Forgery.NoticeToBo:
                    // Addressed to Bo's actor number with a refusal reason sent as an int and two
                    // counts. Had Bo accepted it, his notice would no longer be empty.
                    view.RPC(RpcNames.SpawnNotice, RpcTarget.Others, bo.Network.LocalActor, (int)SpawnRefusal.PlayerProps, 20, 20);
                    break;
                case Forgery.RemoveAnnsSpawn:
                    view.RPC(RpcNames.RemoveSpawn, RpcTarget.Others, annProp);
                    break;
                default:
                    // Unlike the other two cases this is a request to the master. Evil has spawned
                    // nothing here, so the master answers with a notice and leaves Ann's and Bo's
                    // props alone.
                    view.RPC(RpcNames.UndoSpawn, RpcTarget.MasterClient);
                    break;
            }
        });
        match.Service.StepSeconds(0.5f);

        Assert.All(match.Service.Clients, w => Assert.True(RulesWorld.Live(w, annProp) && RulesWorld.Live(w, boProp)));
        Assert.Equal(string.Empty, RulesWorld.Notice(bo));
        Assert.Equal(string.Empty, RulesWorld.Notice(ann));
        Assert.Equal(forgery == Forgery.UndoAsEvil ? "Nothing of yours to undo" : string.Empty, RulesWorld.Notice(evil));
        // The undo case has no branch because its outcome is the notice checked above.
        switch (forgery)
        {
            case Forgery.NoticeToBo:
                Assert.Equal(1, Warnings(match, bo, "Refused a spawn notice from \"Evil\""));
                break;
            case Forgery.RemoveAnnsSpawn:
                Assert.Equal(1, Warnings(match, ann, "Refused to remove view"));
                break;
        }

        match.Service.AssertNoErrors();
    }

    public enum Grab
    {
        Ownership,
        Remove,
    }

    /// <summary>
    /// The rows without protection are the control: the same call then succeeds, so the refusal in
    /// the other rows comes from the rule and not from a call that never works.
    /// </summary>
    [Theory]
    [InlineData(Grab.Ownership, true, false)]
    [InlineData(Grab.Ownership, false, true)]
    [InlineData(Grab.Remove, true, false)]
    [InlineData(Grab.Remove, false, true)]
    public void A_protected_prop_is_neither_handed_to_nor_removed_for_a_client_that_skips_its_own_check(Grab grab, bool protection, bool succeeds)
    {
        using var match = new MatchHarness(3, nicknames: s_names, rules: HouseRules.Defaults with { PropProtection = protection });
        var (ann, evil) = (match[Ann], match[Evil]);
        var boProp = RulesWorld.SpawnFor(match, Bo, "Crate", 0, direct: true);
        // Works on the raw network view, so the request goes out without passing through the
        // prop's own methods on Evil's side.
        var copy = evil.Network.FindView(boProp)!;
        MatchHarness.Do(evil, () =>
        {
            if (grab == Grab.Ownership)
            {
                copy.RequestOwnership();
            }
            else
            {
                copy.RPC(RpcNames.Remove, RpcTarget.Others);
            }
        });
        match.Service.StepSeconds(0.5f);

        if (grab == Grab.Ownership)
        {
            // Ownership is read on Evil's copy, since that is where a granted request would show.
            Assert.Equal(succeeds, copy.IsMine);
            Assert.Equal(succeeds ? 0 : 1, Warnings(match, ann, "the prop is protected"));
        }
        else
        {
            Assert.All(match.Service.Clients, w => Assert.Equal(!succeeds, RulesWorld.Live(w, boProp)));
            Assert.Equal(succeeds ? 0 : 1, Warnings(match, ann, "the prop is protected"));
        }

        match.Service.AssertNoErrors();
    }

    private static NetworkView ManagerView(World world) => NetworkView.Get(MatchHarness.Manager(world)!)!;

    /// <summary>
    /// Counts warnings only, by a case-sensitive part of the message. A longer fragment with the
    /// sender's name pins down one refusal; a shorter one covers several kinds.
    /// </summary>
    private static int Warnings(MatchHarness match, World world, string fragment) =>
        match.Service.LogOf(world).Entries.Count(e => e.Level == LogLevel.Warning && e.Message.Contains(fragment, StringComparison.Ordinal));

}
