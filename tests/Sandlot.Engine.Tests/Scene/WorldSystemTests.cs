/*
 * Pins down which subsystems a world starts with, where their stages run within a frame, and how
 * they are looked up by type. The order test attaches a StageRecorder as a system and a
 * CallbackRecorder as a component, both writing to one list, so a single step yields the
 * interleaved sequence. Changing the frame order or the default systems breaks these expectations
 * on purpose.
 */
using Sandlot.Engine.Audio;
using Sandlot.Engine.Effects;
using Sandlot.Engine.Networking;
using Sandlot.Engine.Physics;
using Sandlot.Engine.Rendering;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Testing;
using Sandlot.Engine.Ui;

namespace Sandlot.Engine.Tests.Scene;

/// <summary>Subsystems hang off a world through <see cref="IWorldSystem"/> and run where the frame order puts them.</summary>
public sealed class WorldSystemTests
{
    [Fact]
    public void Every_world_has_physics_network_ui_rendering_audio_and_effects_in_frame_order()
    {
        using var test = new TestWorld();
        var world = test.World;

        // Compares the exact sequence, so an added, missing or reordered default system fails
        // here.
        Assert.Equal(
            [typeof(PhysicsWorld), typeof(NetworkClient), typeof(UiSystem), typeof(RenderScene), typeof(AudioSystem), typeof(EffectPool)],
            world.Systems.Select(s => s.GetType()));
        Assert.Same(world.GetSystem<PhysicsWorld>(), world.Physics);
        Assert.Same(world.GetSystem<NetworkClient>(), world.Network);
        Assert.Same(world.GetSystem<UiSystem>(), world.Ui);
        Assert.Same(world.GetSystem<RenderScene>(), world.Rendering);
        Assert.Same(world.GetSystem<AudioSystem>(), world.Audio);
        Assert.Same(world.GetSystem<EffectPool>(), world.Effects);
    }

    [Fact]
    public void A_frame_calls_each_stage_between_the_component_callbacks_it_belongs_with()
    {
        using var test = new TestWorld(frameTime: 0.04f);
        var order = new List<string>();
        test.World.AddSystem(new StageRecorder(order));
        // The list is assigned after AddComponent, so only callbacks made from then on can be
        // recorded. The first activation still appears because it happens within the step.
        new SceneObject(test.World, "recorder").AddComponent<CallbackRecorder>().Order = order;

        // The component's step callback comes before the systems' fixed step, and reports follow
        // it. That group repeats for each fixed step, while input, dispatch, frame and flush
        // happen once.
        test.Step();

        // 0.04 s holds two fixed steps of 0.02 s.
        Assert.Equal(
            ["input", "dispatch", "first active", "step callback", "fixed 0.02", "reports", "step callback", "fixed 0.02", "reports", "frame", "after frame", "flush"],
            order);
    }

    [Fact]
    public void A_world_takes_one_system_of_each_type_and_has_none_it_was_not_given()
    {
        using var test = new TestWorld();
        var order = new List<string>();
        var recorder = test.World.AddSystem(new StageRecorder(order));

        Assert.Same(recorder, test.World.GetSystem<StageRecorder>());
        // Systems are keyed by type, so a second instance is rejected even though it is a
        // different object.
        Assert.Throws<InvalidOperationException>(() => test.World.AddSystem(new StageRecorder(order)));
        using var other = new TestWorld("other");
        // GetSystem answers null for an absent system, while RequireSystem throws.
        Assert.Null(other.World.GetSystem<StageRecorder>());
        Assert.Throws<InvalidOperationException>(() => other.World.RequireSystem<StageRecorder>());
    }
}
