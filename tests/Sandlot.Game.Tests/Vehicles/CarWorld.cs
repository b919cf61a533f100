/*
 * Fixes the vehicle type, template, button and wording for cars on top of VehicleWorld, and adds
 * lookups in a single client's world. Spawn comes first, and its view id finds the car's copy in
 * whichever world is passed to the other helpers.
 */
using System.Numerics;
using Sandlot.Engine.Networking;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Ui;
using Sandlot.Game.Content.Vehicles;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Tests.Match;
using Sandlot.Game.Util;
using Sandlot.Game.Vehicles;
using Sandlot.Game.Vehicles.Car;

namespace Sandlot.Game.Tests.Vehicles;

/// <summary>Cars made the way the spawn menu makes them, and the steps of walking up to one and getting in or out.</summary>
internal static class CarWorld
{
    public static int Spawn(MatchHarness match, Vector3 offset) =>
        VehicleWorld.Spawn<CarControlCS>(match, CarTemplate.Name, offset, 1f, "the car");

    public static CarControlCS? Of(World world, int viewId) => VehicleWorld.Of<CarControlCS>(world, viewId);

    public static NetworkView View(World world, int viewId) => world.Network.FindView(viewId)!;

    /// <summary>
    /// A character already being destroyed counts as none.
    /// </summary>
    public static SceneObject? Character(World world) => MatchHarness.Manager(world)!.player is { IsDestroying: false } p ? p : null;

    public static Vector3 Point(World world, int viewId, string child) => VehicleWorld.Point<CarControlCS>(world, viewId, child);

    public static void StandAt(World world, int viewId, string child) => VehicleWorld.StandAt<CarControlCS>(world, viewId, child);

    /// <summary>
    /// False also covers a missing canvas or element, and an element under a hidden parent.
    /// </summary>
    public static bool Shown(World world, string hudName)
    {
        var hud = world.FindWithTag(Tags.PlayerCanvas);
        return hud != null && FindObject.Find(hud, hudName) is { ActiveInHierarchy: true };
    }

    public static bool Click(World world, string hudName) => world.Ui.Click(hudName);

    /// <summary>
    /// Reads the record that seenBy holds of the player, so two clients can differ until the value
    /// has arrived.
    /// </summary>
    public static int VehicleViewIdOf(World seenBy, World player) =>
        VehicleSeat.VehicleViewIdOf(seenBy.Network.GetPlayer(player.Network.LocalActor)!);

    public static void Enter(MatchHarness match, World driver, int viewId) =>
        VehicleWorld.Enter<CarControlCS>(match, driver, viewId, HudNames.CarKeys, car => car.carOccupied, "the car");
}
