using System.Numerics;
using Sandlot.Engine.Physics;
using Sandlot.Engine.Scene;
using static Sandlot.Engine.Tests.Physics.PhysicsScenes;

namespace Sandlot.Engine.Tests.Physics;

/// <summary>Only transforms marked changed are pushed to their bodies; each way of moving one must still reach the body.</summary>
public class TransformPushTests
{
    public enum Move
    {
        SleepingBody,
        KinematicBody,
        ParentOfTheBody,
        TwiceBetweenSteps,
        AfterSettingThePosition,
        WhileDisabled,
        ThenDisabledBeforeTheStep,
    }

    [Theory]
    [InlineData(Move.SleepingBody)]
    [InlineData(Move.KinematicBody)]
    [InlineData(Move.ParentOfTheBody)]
    [InlineData(Move.TwiceBetweenSteps)]
    [InlineData(Move.AfterSettingThePosition)]
    [InlineData(Move.WhileDisabled)]
    [InlineData(Move.ThenDisabledBeforeTheStep)]
    public void A_moved_transform_takes_its_body_along(Move move)
    {
        using var test = NewWorld();
        var world = test.World;
        Ground(world);
        var holder = new SceneObject(world, "Holder");
        var box = Box(world, new Vector3(0f, 0.5f, 0f));
        if (move == Move.ParentOfTheBody)
        {
            box.Transform.SetParent(holder.Transform);
        }

        box.IsKinematic = move == Move.KinematicBody;
        world.StepSecondsFixed(4f);
        Assert.True(move == Move.KinematicBody || box.IsSleeping);
        var target = new Vector3(20f, 0.5f, 0f);
        switch (move)
        {
            case Move.ParentOfTheBody:
                holder.Transform.Position = new Vector3(20f, 0f, 0f);
                break;
            case Move.TwiceBetweenSteps:
                box.Transform.Position = new Vector3(-20f, 0.5f, 0f);
                box.Transform.Position = target;
                break;
            case Move.AfterSettingThePosition:
                box.Position = new Vector3(-20f, 0.5f, 0f);
                box.Transform.Position = target;
                break;
            case Move.WhileDisabled:
                box.Enabled = false;
                box.Transform.Position = target;
                StepPhysics(world, 1);
                box.Enabled = true;
                break;
            case Move.ThenDisabledBeforeTheStep:
                box.Transform.Position = target;
                box.Enabled = false;
                StepPhysics(world, 1);
                box.Enabled = true;
                break;
            default:
                box.Transform.Position = target;
                break;
        }

        StepPhysics(world, 1);
        Assert.True(Vector3.Distance(target, box.WorldCenterOfMass) < 0.05f, $"body at {box.WorldCenterOfMass}");
        Assert.True(world.Physics.Raycast(new Vector3(20f, 5f, 0f), -Vector3.UnitY, out var hit));
        Assert.Equal(box.GetComponent<BoxCollider>(), hit.Collider);
        Assert.True(Vector3.Distance(target, box.Transform.Position) < 0.05f, $"transform at {box.Transform.Position}");
    }

    [Fact]
    public void A_body_on_a_child_object_keeps_following_its_body()
    {
        using var test = NewWorld();
        var world = test.World;
        var holder = new SceneObject(world, "Holder");
        holder.Transform.Position = new Vector3(3f, 0f, 0f);
        var ball = Sphere(world, new Vector3(3f, 10f, 0f));
        ball.Transform.SetParent(holder.Transform);
        StepPhysics(world, 50);
        Assert.InRange(10f - ball.Transform.Position.Y, 4.905f * 0.98f, 4.905f * 1.02f);
        Assert.Equal(3f, ball.Transform.Position.X, 3);
        Assert.Equal(ball.WorldCenterOfMass, ball.Transform.Position);
    }
}
