/*
 * Narrows the generic VehicleWorld helpers to HelicopterController, so a test names only the match
 * or world, the view id and a child. Spawn comes first, because the other methods need the id it
 * returns; each then works on the copy of the helicopter in the world it is given.
 */
using System.Numerics;
using Sandlot.Engine.Scene;
using Sandlot.Game.Content.Vehicles;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Tests.Match;
using Sandlot.Game.Vehicles.Helicopter;

namespace Sandlot.Game.Tests.Vehicles;

/// <summary>Helicopters made the way the spawn menu makes them, and walking up to one and getting in.</summary>
internal static class HelicopterSeatWorld
{
    public static int Spawn(MatchHarness match, Vector3 offset) =>
        VehicleWorld.Spawn<HelicopterController>(match, HelicopterTemplate.Name, offset, 0.5f, "the helicopter");

    public static HelicopterController? Of(World world, int viewId) => VehicleWorld.Of<HelicopterController>(world, viewId);

    /// <summary>
    /// The lambda supplies heliOccupied, since the generic helper cannot know each controller's own
    /// flag.
    /// </summary>
    public static void Enter(MatchHarness match, World pilot, int viewId) =>
        VehicleWorld.Enter<HelicopterController>(match, pilot, viewId, HudNames.HeliKeys, heli => heli.heliOccupied, "the helicopter");

    public static void StandAt(World world, int viewId, string child) => VehicleWorld.StandAt<HelicopterController>(world, viewId, child);

    public static Vector3 Point(World world, int viewId, string child) => VehicleWorld.Point<HelicopterController>(world, viewId, child);
}
