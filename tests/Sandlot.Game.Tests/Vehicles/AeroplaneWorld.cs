using System.Numerics;
using Sandlot.Engine.Networking;
using Sandlot.Engine.Physics;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Ui;
using Sandlot.Game.Content.Vehicles;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Tests.Match;
using Sandlot.Game.Util;
using Sandlot.Game.Vehicles;
using Sandlot.Game.Vehicles.Flight;

namespace Sandlot.Game.Tests.Vehicles;

/// <summary>Aeroplanes made the way the spawn menu makes them, walking up to one, getting in, and the pilot's overlay.</summary>
internal static class AeroplaneWorld
{
    /// <summary>The master creates an aeroplane ahead of its character; returns its view id once every client has it at rest.</summary>
    public static int Spawn(MatchHarness match, Vector3 offset)
    {
        var master = match[0];
        var id = 0;
        MatchHarness.Do(master, () =>
        {
            var at = MatchHarness.Manager(master)!.player!.Transform.Position + offset + new Vector3(0f, 0.5f, 0f);
            var plane = master.Network.InstantiateRoomObject(AeroplaneTemplate.Name, at, Quaternion.Identity)!;
            id = plane.GetComponent<NetworkView>()!.ViewId;
        });
        match.Service.StepUntilOrFail(() => match.Service.Clients.All(w => Of(w, id) != null), "the aeroplane on every client");
        match.Service.StepSeconds(1.5f);
        return id;
    }

    public static GetInAndOutPlane? Of(World world, int viewId)
    {
        var view = world.Network.FindView(viewId);
        return view == null || view.SceneObject.IsDestroying ? null : view.GetComponent<GetInAndOutPlane>();
    }

    public static AeroplaneController Flight(World world, int viewId) => Of(world, viewId)!.GetComponent<AeroplaneController>()!;

    public static RigidBody Body(World world, int viewId) => Of(world, viewId)!.GetComponent<RigidBody>()!;

    public static AeroplaneAudio Sound(World world, int viewId) => Of(world, viewId)!.GetComponent<AeroplaneAudio>()!;

    public static SceneObject Child(World world, int viewId, string name) => FindObject.Find(Of(world, viewId)!.SceneObject, name)!;

    public static void StandAt(World world, int viewId, string child)
    {
        var at = Child(world, viewId, child).Transform.Position;
        MatchHarness.Do(world, () => CarWorld.Character(world)!.Transform.Position = at);
    }

    /// <summary>Walks up to the aeroplane, waits for its enter button and gets in; waits until every client knows.</summary>
    public static void Enter(MatchHarness match, World pilot, int viewId)
    {
        StandAt(pilot, viewId, VehicleNames.Respawn);
        match.Service.StepUntilOrFail(() => CarWorld.Shown(pilot, HudNames.PlaneKeys), "the aeroplane's enter button");
        Assert.True(CarWorld.Click(pilot, HudNames.PlaneKeys));
        match.Service.StepUntilOrFail(
            () => match.Service.Clients.All(w => Of(w, viewId)!.planeOccupied) && CarWorld.View(pilot, viewId).IsMine,
            "the aeroplane taken everywhere and handed to the pilot");
    }

    /// <summary>Every live copy of the pilot's overlay in the client's scene.</summary>
    public static List<SceneObject> Overlays(World world) =>
        world.FindAllWithTag(Tags.PlaneControls).Where(o => !o.IsDestroying).ToList();

    public static Button OverlayButton(World world, string name) =>
        FindObject.Find(Overlays(world).Single(), name)!.GetComponent<Button>()!;

    public static string BreakingText(World world) =>
        FindObject.Find(Overlays(world).Single(), HudNames.BreakingText)!.GetComponent<Text>()!.Value;
}
