using System.Numerics;
using Sandlot.Engine.Networking;
using Sandlot.Engine.Scene;
using Sandlot.Game.Content.Vehicles;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Tests.Match;
using Sandlot.Game.Util;
using Sandlot.Game.Vehicles;

namespace Sandlot.Game.Tests.Vehicles;

/// <summary>Cars made the way the spawn menu makes them, and the steps of walking up to one and getting in or out.</summary>
internal static class CarWorld
{
    /// <summary>The master creates a car beside its character; returns its view id once every client has it at rest.</summary>
    public static int Spawn(MatchHarness match, Vector3 offset)
    {
        var master = match[0];
        var id = 0;
        MatchHarness.Do(master, () =>
        {
            var at = MatchHarness.Manager(master)!.player!.Transform.Position + offset + new Vector3(0f, 1f, 0f);
            var car = master.Network.InstantiateRoomObject(CarTemplate.Name, at, Quaternion.Identity)!;
            id = car.GetComponent<NetworkView>()!.ViewId;
        });
        match.Service.StepUntilOrFail(() => match.Service.Clients.All(w => Of(w, id) != null), "the car on every client");
        match.Service.StepSeconds(1.5f);
        return id;
    }

    public static CarControlCS? Of(World world, int viewId)
    {
        var view = world.Network.FindView(viewId);
        return view == null || view.SceneObject.IsDestroying ? null : view.GetComponent<CarControlCS>();
    }

    public static NetworkView View(World world, int viewId) => world.Network.FindView(viewId)!;

    public static SceneObject? Character(World world) => MatchHarness.Manager(world)!.player is { IsDestroying: false } p ? p : null;

    public static Vector3 Point(World world, int viewId, string child) => FindObject.Find(Of(world, viewId)!.SceneObject, child)!.Transform.Position;

    /// <summary>Puts the client's own character on one of the car's exit points, inside its seat zone.</summary>
    public static void StandAt(World world, int viewId, string child)
    {
        var at = Point(world, viewId, child);
        MatchHarness.Do(world, () => Character(world)!.Transform.Position = at);
    }

    public static bool Shown(World world, string hudName)
    {
        var hud = world.FindWithTag(Tags.PlayerCanvas);
        return hud != null && FindObject.Find(hud, hudName) is { ActiveInHierarchy: true };
    }

    public static bool Click(World world, string hudName) => world.Ui.Click(hudName);

    public static int VehicleViewIdOf(World seenBy, World player) =>
        VehicleSeat.VehicleViewIdOf(seenBy.Network.Room!.GetPlayer(player.Network.LocalActor)!);

    /// <summary>Walks up to the car, waits for the enter button and takes the seat; waits until every client knows.</summary>
    public static void Enter(MatchHarness match, World driver, int viewId)
    {
        StandAt(driver, viewId, VehicleNames.Respawn);
        match.Service.StepUntilOrFail(() => Shown(driver, HudNames.CarKeys), "the enter button");
        Assert.True(Click(driver, HudNames.CarKeys));
        match.Service.StepUntilOrFail(
            () => match.Service.Clients.All(w => Of(w, viewId)!.carOccupied) && View(driver, viewId).IsMine,
            "the car taken everywhere and handed to the driver");
    }
}
