/*
 * Checks which spawns an undo removes, in what order, and what happens to a player's spawns when
 * that player leaves. Spawns are made through RulesWorld.SpawnFor without its direct option, so
 * they pass through the rules that record them for undo. The Undo helper then asks as a given
 * player by key, button or call, and the tests step the match until the views on the clients show
 * the result. Ann, at index 0, starts as the master, so the tests in which she leaves also cover
 * the handover to a new one.
 */
using Sandlot.Engine.Networking;
using Sandlot.Engine.Ui;
using Sandlot.Game.Content.Hud;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Tests.Match;
using Sandlot.Game.WorldObjects.Rules;

namespace Sandlot.Game.Tests.WorldObjects.Rules;

/// <summary>Undo takes back a player's own spawns, newest first, as far as its bounded history reaches; leavers' spawns go if the host chose so.</summary>
public sealed class UndoTests
{
    private const int Ann = 0;
    private const int Bo = 1;
    private const int Cy = 2;

    /// <summary>How the guest undoes: the key, the on-screen button, or the call the button makes.</summary>
    public enum Way
    {
        Key,
        Button,
        Call,
    }

    [Theory]
    [InlineData(Way.Key)]
    [InlineData(Way.Button)]
    [InlineData(Way.Call)]
    public void Undo_removes_the_players_own_spawns_newest_first_up_to_its_history_then_says_there_is_nothing(Way way)
    {
        using var match = new MatchHarness(2, nicknames: ["Ann", "Bo"]);
        var (ann, bo) = (match[Ann], match[Bo]);
        var mine = new List<int>();
        var index = 0;
        // Ann's crate is there to show that Bo's undo leaves other players' spawns alone; it is
        // checked at the end.
        var annProp = RulesWorld.SpawnFor(match, Ann, "Crate", index++);
        // Two spawns more than the history holds: if Depth were 5, seven would be made, five
        // undone and the first two left. The car at i 3 mixes another kind into the order.
        for (var i = 0; i < SpawnHistory.Depth + 2; i++)
        {
            mine.Add(RulesWorld.SpawnFor(match, Bo, i == 3 ? "Car" : "Barrel", index++));
        }

        for (var n = 0; n < SpawnHistory.Depth; n++)
        {
            Undo(match, bo, way);
            // Counts from the end: n 0 gives mine[^1], the last spawn made, n 1 the one before it.
            var newest = mine[^(n + 1)];
            match.Service.StepUntilOrFail(() => !RulesWorld.Live(ann, newest) && !RulesWorld.Live(bo, newest), $"undo {n + 1} removes the newest left");
            // The extra steps give a second, wrong removal time to show up in the count below.
            match.Service.Step(5);
            // Exactly one went, and none of the older ones.
            Assert.Equal(mine.Count - n - 1, RulesWorld.SpawnsOf(ann, bo));
            Assert.Equal(string.Empty, RulesWorld.Notice(bo));
        }

        // The two oldest are out of the history's reach: undo leaves them and says so.
        Undo(match, bo, way);
        match.Service.StepSeconds(0.3f);
        Assert.True(RulesWorld.Live(ann, mine[0]) && RulesWorld.Live(ann, mine[1]));
        Assert.Equal("Nothing of yours to undo", RulesWorld.Notice(bo));
        Assert.True(RulesWorld.Live(bo, annProp));
        match.Service.AssertNoErrors();
    }

    [Fact]
    public void Undo_leaves_a_spawn_someone_carries_and_takes_the_one_before_it()
    {
        using var match = new MatchHarness(2, nicknames: ["Ann", "Bo"]);
        var (ann, bo) = (match[Ann], match[Bo]);
        var older = RulesWorld.SpawnFor(match, Bo, "Crate", 0);
        var newer = RulesWorld.SpawnFor(match, Bo, "Crate", 1);
        // Marks the crate as carried on the master's copy, without having a gun take it.
        PropWorld.Of(ann, newer)!.local_take = true;

        Undo(match, bo, Way.Call);
        match.Service.StepUntilOrFail(() => !RulesWorld.Live(bo, older), "the older crate removed");
        Assert.True(RulesWorld.Live(bo, newer));

        // The skipped crate must still be in the history, so once it is let go a second undo
        // removes it.
        PropWorld.Of(ann, newer)!.local_take = false;
        Undo(match, bo, Way.Call);
        match.Service.StepUntilOrFail(() => !RulesWorld.Live(bo, newer), "the newer crate removed once let go");
        match.Service.AssertNoErrors();
    }

    [Fact]
    public void A_new_master_rebuilds_the_history_from_the_stamps_and_undo_goes_on_newest_first()
    {
        using var match = new MatchHarness(3, nicknames: ["Ann", "Bo", "Cy"]);
        var (ann, bo, cy) = (match[Ann], match[Bo], match[Cy]);
        var older = RulesWorld.SpawnFor(match, Cy, "Crate", 0);
        var newer = RulesWorld.SpawnFor(match, Cy, "Barrel", 1);

        // Ann's client recorded both spawns and takes that record with her, so Bo as the new
        // master has to get the order from the stamps on the views.
        ann.Network.LeaveRoom();
        // Both conditions matter: Bo must have become master, and Cy must have seen Ann go, before
        // Cy asks for an undo.
        match.Service.StepUntilOrFail(() => bo.Network.IsMasterClient && cy.Network.Players.Count == 2, "Bo the master");
        Undo(match, cy, Way.Call);
        match.Service.StepUntilOrFail(() => !RulesWorld.Live(cy, newer), "the barrel taken back by the new master");
        Assert.True(RulesWorld.Live(cy, older));
        Undo(match, cy, Way.Call);
        match.Service.StepUntilOrFail(() => !RulesWorld.Live(cy, older), "then the crate");
        match.Service.AssertNoErrors();
    }

    /// <summary>
    /// In the last case the leaver is the master, so the clean-up falls to whoever takes over from
    /// Ann.
    /// </summary>
    [Theory]
    [InlineData(Bo, true)]
    [InlineData(Bo, false)]
    [InlineData(Ann, true)]
    public void A_leavers_spawns_are_removed_everywhere_when_the_host_chose_so_and_stay_as_room_objects_otherwise(int leaver, bool cleanUp)
    {
        using var match = new MatchHarness(3, nicknames: ["Ann", "Bo", "Cy"], rules: HouseRules.Defaults with { CleanUpOnLeave = cleanUp });
        var gone = match[leaver];
        var stays = match[Cy];
        var theirs = new[]
        {
            RulesWorld.SpawnFor(match, leaver, "Crate", 0),
            RulesWorld.SpawnFor(match, leaver, "Car", 1),
            RulesWorld.SpawnFor(match, leaver, "Barrel", 2),
        };
        // Cy stays, so this crate must survive in each case, even with clean-up on.
        var kept = RulesWorld.SpawnFor(match, Cy, "Crate", 3);

        gone.Network.LeaveRoom();
        match.Service.StepUntilOrFail(() => stays.Network.Players.Count == 2, "the leaver gone");
        // Lets removals reach both remaining clients, and in the case without clean-up gives a
        // wrong removal time to show.
        match.Service.StepSeconds(0.5f);

        foreach (var viewer in match.Service.Clients.Where(w => w != gone))
        {
            Assert.All(theirs, id => Assert.Equal(!cleanUp, RulesWorld.Live(viewer, id)));
            Assert.True(RulesWorld.Live(viewer, kept));
        }

        match.Service.AssertNoErrors();
    }

    /// <summary>
    /// Only the key path steps the match, to have the button down for a frame. The other two just
    /// issue the request, so callers must step afterwards in any case.
    /// </summary>
    private static void Undo(MatchHarness match, Engine.Scene.World world, Way way)
    {
        switch (way)
        {
            case Way.Key:
                world.Input.PressButton(InputNames.Undo);
                match.Service.Step();
                world.Input.ReleaseButton(InputNames.Undo);
                break;
            case Way.Button:
                // Asserting on the click makes a button that can't be clicked fail here and not as
                // a later timeout.
                Assert.True(world.Ui.Click(PlayerCanvasTemplate.UndoButtonName));
                break;
            default:
                MatchHarness.Do(world, () => RulesWorld.Rules(world).Undo());
                break;
        }
    }
}
