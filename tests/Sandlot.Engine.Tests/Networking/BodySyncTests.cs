/*
 * Checks how a physics body is kept in step between two clients of a local room service. The first
 * client spawns a ball and simulates it, while the second holds a kinematic copy that receives the
 * velocities and the kinematic flag. Stepping the service advances both clients and their
 * messages, so results are read only after some steps. The second test hands control over and
 * expects the two roles to swap.
 */
using System.Numerics;
using Sandlot.Engine.Networking.Sync;
using Sandlot.Engine.Physics;
using Sandlot.Engine.Testing;

namespace Sandlot.Engine.Tests.Networking;

public sealed class BodySyncTests
{
    private const string Ball = NetContent.Ball;

    [Fact]
    public void The_copy_is_held_kinematic_and_knows_the_controller_s_velocity_and_flag()
    {
        using var service = new LocalRoomService(new LocalRoomServiceOptions { Clients = 2, Setup = NetContent.Setup });
        service.JoinAll();
        var id = RpcTests.Spawn(service, 0, Ball);
        var source = NetContent.View(service[0], id)!;
        var copy = NetContent.View(service[1], id)!;
        source.GetComponent<RigidBody>()!.Velocity = new Vector3(3, 0, 1);
        source.GetComponent<RigidBody>()!.AngularVelocity = new Vector3(0, 2, 0);

        service.StepSeconds(1f);

        // Angular drag slows the spin; the copy knows it within the send threshold.
        var sync = copy.GetComponent<BodySync>()!;
        var body = source.GetComponent<RigidBody>()!;
        Assert.Equal(3f, sync.Velocity.X, 0.011f);
        Assert.Equal(1f, sync.Velocity.Z, 0.011f);
        // The upper bound lies below the starting spin of 2, which proves that drag acted and that
        // the copy follows the current value, not the first one.
        Assert.InRange(body.AngularVelocity.Y, 1.5f, 1.99f);
        Assert.Equal(body.AngularVelocity.Y, sync.AngularVelocity.Y, 0.06f);
        Assert.False(sync.ControllerKinematic);
        Assert.True(copy.GetComponent<RigidBody>()!.IsKinematic);
        // The copy may trail the moving ball: at about 3.2 m/s, 1.5 m is nearly half a second of
        // travel.
        Assert.True(Vector3.Distance(source.Transform.Position, copy.Transform.Position) < 1.5f, $"{source.Transform.Position} vs {copy.Transform.Position}");

        // The copy's own body is kinematic either way, so the controller's state has to be read
        // from the sync component.
        source.GetComponent<RigidBody>()!.IsKinematic = true;
        service.StepSeconds(0.5f);
        Assert.True(sync.ControllerKinematic);
    }

    [Fact]
    public void A_copy_taken_over_becomes_a_simulated_body_again_moving_as_it_was()
    {
        using var service = new LocalRoomService(new LocalRoomServiceOptions { Clients = 2, Setup = NetContent.Setup });
        service.JoinAll();
        var id = RpcTests.Spawn(service, 0, Ball);
        NetContent.View(service[0], id)!.GetComponent<RigidBody>()!.Velocity = new Vector3(2, 0, 0);
        service.StepSeconds(0.5f);

        var copy = NetContent.View(service[1], id)!;
        copy.RequestOwnership();
        // The request has to travel between the clients, so ownership does not change at the call.
        service.StepUntilOrFail(() => copy.IsMine, "taken over");
        service.Step(3);

        var body = copy.GetComponent<RigidBody>()!;
        Assert.False(body.IsKinematic);
        // The speed must survive the switch from kinematic to simulated, or the ball would stop
        // dead when taken over.
        Assert.Equal(2f, body.Velocity.X, 0.05f);
        Assert.True(NetContent.View(service[0], id)!.GetComponent<RigidBody>()!.IsKinematic);
        service.AssertNoErrors();
    }
}
