using System.Numerics;
using Sandlot.Engine.Networking;
using Sandlot.Engine.Scene;
using Sandlot.Game.Content.Vehicles;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Tests.Match;
using Sandlot.Game.Vehicles;

namespace Sandlot.Game.Tests.Vehicles;

/// <summary>Helicopters made the way the spawn menu makes them, and walking up to one and getting in.</summary>
internal static class HelicopterSeatWorld
{
    /// <summary>The master creates a helicopter beside its character; returns its view id once every client has it at rest.</summary>
    public static int Spawn(MatchHarness match, Vector3 offset)
    {
        var master = match[0];
        var id = 0;
        MatchHarness.Do(master, () =>
        {
            var at = MatchHarness.Manager(master)!.player!.Transform.Position + offset + new Vector3(0f, 0.5f, 0f);
            var heli = master.Network.InstantiateRoomObject(HelicopterTemplate.Name, at, Quaternion.Identity)!;
            id = heli.GetComponent<NetworkView>()!.ViewId;
        });
        match.Service.StepUntilOrFail(() => match.Service.Clients.All(w => Of(w, id) != null), "the helicopter on every client");
        match.Service.StepSeconds(1.5f);
        return id;
    }

    public static HelicopterController? Of(World world, int viewId)
    {
        var view = world.Network.FindView(viewId);
        return view == null || view.SceneObject.IsDestroying ? null : view.GetComponent<HelicopterController>();
    }

    /// <summary>Walks up to the helicopter, waits for its enter button and gets in; waits until every client knows.</summary>
    public static void Enter(MatchHarness match, World pilot, int viewId)
    {
        StandAt(pilot, viewId, VehicleNames.Respawn);
        match.Service.StepUntilOrFail(() => CarWorld.Shown(pilot, HudNames.HeliKeys), "the helicopter's enter button");
        Assert.True(CarWorld.Click(pilot, HudNames.HeliKeys));
        match.Service.StepUntilOrFail(
            () => match.Service.Clients.All(w => Of(w, viewId)!.heliOccupied) && CarWorld.View(pilot, viewId).IsMine,
            "the helicopter taken everywhere and handed to the pilot");
    }

    public static void StandAt(World world, int viewId, string child)
    {
        var at = Game.Util.FindObject.Find(Of(world, viewId)!.SceneObject, child)!.Transform.Position;
        MatchHarness.Do(world, () => CarWorld.Character(world)!.Transform.Position = at);
    }

    public static Vector3 Point(World world, int viewId, string child) =>
        Game.Util.FindObject.Find(Of(world, viewId)!.SceneObject, child)!.Transform.Position;
}
