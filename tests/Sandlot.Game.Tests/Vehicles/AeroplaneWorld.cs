/*
 * Narrows the general vehicle helpers to the aeroplane, so that the seat and switch tests can name
 * a plane by view id alone. Spawn returns that id, Of looks up one client's own copy, and the
 * component helpers build on Of. The overlay helpers search by tag and work only while the pilot
 * is seated.
 */
using System.Numerics;
using Sandlot.Engine.Physics;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Ui;
using Sandlot.Game.Content.Vehicles;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Tests.Match;
using Sandlot.Game.Util;
using Sandlot.Game.Vehicles.Aeroplane;

namespace Sandlot.Game.Tests.Vehicles;

/// <summary>Aeroplanes made the way the spawn menu makes them, walking up to one, getting in, and the pilot's overlay.</summary>
internal static class AeroplaneWorld
{
    public static int Spawn(MatchHarness match, Vector3 offset) =>
        VehicleWorld.Spawn<GetInAndOutPlane>(match, AeroplaneTemplate.Name, offset, 0.5f, "the aeroplane");

    /// <summary>
    /// Returns null when the client has no copy. The helpers below do not check for that, so they
    /// need an id that exists in the given world.
    /// </summary>
    public static GetInAndOutPlane? Of(World world, int viewId) => VehicleWorld.Of<GetInAndOutPlane>(world, viewId);

    public static AeroplaneController Flight(World world, int viewId) => Of(world, viewId)!.GetComponent<AeroplaneController>()!;

    public static RigidBody Body(World world, int viewId) => Of(world, viewId)!.GetComponent<RigidBody>()!;

    public static AeroplaneAudio Sound(World world, int viewId) => Of(world, viewId)!.GetComponent<AeroplaneAudio>()!;

    public static SceneObject Child(World world, int viewId, string name) => FindObject.Find(Of(world, viewId)!.SceneObject, name)!;

    public static void StandAt(World world, int viewId, string child) => VehicleWorld.StandAt<GetInAndOutPlane>(world, viewId, child);

    public static void Enter(MatchHarness match, World pilot, int viewId) =>
        VehicleWorld.Enter<GetInAndOutPlane>(match, pilot, viewId, HudNames.PlaneKeys, plane => plane.planeOccupied, "the aeroplane");

    /// <summary>Every live copy of the pilot's overlay in the client's scene.</summary>
    public static List<SceneObject> Overlays(World world) =>
        world.FindAllWithTag(Tags.PlaneControls).Where(o => !o.IsDestroying).ToList();

    /// <summary>
    /// Single throws unless exactly one live overlay exists, so a missing or doubled overlay fails
    /// the test here.
    /// </summary>
    public static Button OverlayButton(World world, string name) =>
        FindObject.Find(Overlays(world).Single(), name)!.GetComponent<Button>()!;

    /// <summary>
    /// Needs the overlay too, so the text has to be read before the pilot gets out.
    /// </summary>
    public static string BreakingText(World world) =>
        FindObject.Find(Overlays(world).Single(), HudNames.BreakingText)!.GetComponent<Text>()!.Value;
}
