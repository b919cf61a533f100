using System.Numerics;
using Sandlot.Engine.Networking;
using Sandlot.Engine.Scene;
using Sandlot.Game.Tests.Match;
using Sandlot.Game.Util;
using Sandlot.Game.Vehicles;

namespace Sandlot.Game.Tests.Vehicles;

/// <summary>What every vehicle's tests do alike: have the master make one, find a client's copy, walk up and get in.</summary>
internal static class VehicleWorld
{
    /// <summary>The master creates the vehicle beside its character; returns its view id once every client has it at rest.</summary>
    public static int Spawn<T>(MatchHarness match, string template, Vector3 offset, float lift, string what)
        where T : Component
    {
        var master = match[0];
        var id = 0;
        MatchHarness.Do(master, () =>
        {
            var at = MatchHarness.Manager(master)!.player!.Transform.Position + offset + new Vector3(0f, lift, 0f);
            id = master.Network.InstantiateRoomObject(template, at, Quaternion.Identity)!.GetComponent<NetworkView>()!.ViewId;
        });
        match.Service.StepUntilOrFail(() => match.Service.Clients.All(w => Of<T>(w, id) != null), what + " on every client");
        match.Service.StepSeconds(1.5f);
        return id;
    }

    /// <summary>A client's copy of the vehicle, or null once it is gone there.</summary>
    public static T? Of<T>(World world, int viewId)
        where T : Component
    {
        var view = world.Network.FindView(viewId);
        return view == null || view.SceneObject.IsDestroying ? null : view.GetComponent<T>();
    }

    public static Vector3 Point<T>(World world, int viewId, string child)
        where T : Component => FindObject.Find(Of<T>(world, viewId)!.SceneObject, child)!.Transform.Position;

    /// <summary>Puts the client's own character on one of the vehicle's exit points, inside its seat zone.</summary>
    public static void StandAt<T>(World world, int viewId, string child)
        where T : Component
    {
        var at = Point<T>(world, viewId, child);
        MatchHarness.Do(world, () => CarWorld.Character(world)!.Transform.Position = at);
    }

    /// <summary>Walks up to the vehicle, waits for its enter button and gets in; waits until every client knows.</summary>
    public static void Enter<T>(MatchHarness match, World driver, int viewId, string enterButton, Func<T, bool> occupied, string what)
        where T : Component
    {
        StandAt<T>(driver, viewId, VehicleNames.Respawn);
        match.Service.StepUntilOrFail(() => CarWorld.Shown(driver, enterButton), what + "'s enter button");
        Assert.True(CarWorld.Click(driver, enterButton));
        match.Service.StepUntilOrFail(
            () => match.Service.Clients.All(w => occupied(Of<T>(w, viewId)!)) && CarWorld.View(driver, viewId).IsMine,
            what + " taken everywhere and handed to the driver");
    }
}
