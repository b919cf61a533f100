/*
 * Makes typical game-code mistakes on purpose and checks that the world logs them, names the
 * object and carries on. Each test steps a TestWorld with 0.02 s frames, usually with a
 * RecordingComponent beside the faulty one to prove that the neighbours still get their callbacks.
 * The small components at the end supply the faults: one throws in a chosen callback, the others
 * change the scene while something is being destroyed. Recorded events read label, callback, then
 * the frame number after the @. Errors a test provokes are announced first through ExpectError.
 */
using Sandlot.Engine.Scene;
using Sandlot.Engine.Testing;
using Sandlot.Engine.Tests.Support;

namespace Sandlot.Engine.Tests.Scene;

/// <summary>Mistakes in game code are logged with the object's name and never stop the frame for anyone else.</summary>
public sealed class BadInputTests
{
    [Fact]
    public void Destroying_an_object_twice_is_logged_with_its_name_and_destroys_it_once()
    {
        using var t = new TestWorld(frameTime: 0.02f);
        var recorder = new Recorder();
        var obj = t.Create("Barrel");
        obj.AddComponent(new RecordingComponent { Recorder = recorder, Label = "B" });

        t.World.Destroy(obj);
        // The object is still waiting for the end of the frame here, while the third call comes
        // when it is already gone. Both repeats must warn, which makes two warnings for three
        // calls.
        t.World.Destroy(obj);
        t.Step(1);
        t.World.Destroy(obj);

        Assert.Equal(2, t.Warnings.Count(w => w.Contains("\"Barrel\"", StringComparison.Ordinal) && w.Contains("twice", StringComparison.Ordinal)));
        // Although three calls were made, the callbacks ran once, in the frame that carried out
        // the first request.
        Assert.Single(recorder.Events, "B:Destroyed@1");
        Assert.Single(recorder.Events, "B:Disabled@1");
    }

    [Fact]
    public void Destroying_a_component_twice_is_logged_with_the_objects_name()
    {
        using var t = new TestWorld(frameTime: 0.02f);
        var component = t.Create("Lamp").AddComponent<RecordingComponent>();

        t.World.Destroy(component);
        t.World.Destroy(component);
        t.Step(1);

        Assert.Contains(t.Warnings, w => w.Contains("\"Lamp\"", StringComparison.Ordinal));
        Assert.True(component.IsDestroyed);
        // The component goes without taking its object along, so the object's list can still be
        // read and is empty.
        Assert.Empty(component.SceneObject.Components);
    }

    /// <summary>
    /// Destroyed is not in these rows because it needs a destroy request first; a separate test
    /// below covers it.
    /// </summary>
    [Theory]
    [InlineData(Callback.Created)]
    [InlineData(Callback.Enabled)]
    [InlineData(Callback.FirstActive)]
    [InlineData(Callback.Step)]
    [InlineData(Callback.Frame)]
    [InlineData(Callback.AfterFrame)]
    public void A_throwing_callback_is_logged_with_the_objects_name_and_the_others_still_run(Callback where)
    {
        using var t = new TestWorld(frameTime: 0.02f);
        t.ExpectError("InvalidOperationException: boom");
        var recorder = new Recorder();
        t.Create("Before").AddComponent(new RecordingComponent { Recorder = recorder, Label = "before" });
        // The thrower sits between two recorders, so both a component handled before it and one
        // handled after it are checked. For Created and Enabled the exception is raised during
        // this very call, which must still return normally.
        t.Create("Broken").AddComponent(new Thrower(where));
        t.Create("After").AddComponent(new RecordingComponent { Recorder = recorder, Label = "after" });

        t.Step(2);

        // Step, Frame and AfterFrame throw in both frames and log the same text again, whereas
        // Created throws once. Distinct reduces either case to one message.
        var error = Assert.Single(t.Errors.Where(e => e.Contains("boom", StringComparison.Ordinal)).Distinct());
        Assert.Contains("\"Broken\"", error, StringComparison.Ordinal);
        foreach (var label in new[] { "before", "after" })
        {
            // Frame 2 is checked because it shows that the neighbours survived the frame after the
            // failure as well.
            Assert.Contains($"{label}:Frame@2", recorder.Events);
            Assert.Contains($"{label}:AfterFrame@2", recorder.Events);
        }
    }

    [Fact]
    public void A_component_that_keeps_throwing_is_called_again_next_frame()
    {
        using var t = new TestWorld(frameTime: 0.02f);
        t.ExpectError("InvalidOperationException: boom");
        var thrower = t.Create("Broken").AddComponent(new Thrower(Callback.Frame));

        t.Step(3);

        // A failing component is not switched off: three frames give three calls and three
        // separate errors.
        Assert.Equal(3, thrower.Calls);
        Assert.Equal(3, t.Errors.Count());
    }

    [Fact]
    public void A_throwing_destruction_callback_does_not_stop_the_rest_of_the_tree_being_destroyed()
    {
        using var t = new TestWorld(frameTime: 0.02f);
        t.ExpectError("InvalidOperationException: boom");
        var recorder = new Recorder();
        var parent = t.Create("Parent");
        // The thrower is on the parent, so the child's destruction depends on the engine carrying
        // on past the parent's exception.
        parent.AddComponent(new Thrower(Callback.Destroyed));
        var child = t.Create("Child", parent);
        child.AddComponent(new RecordingComponent { Recorder = recorder, Label = "child" });
        t.Step(1);

        t.World.Destroy(parent);
        t.Step(1);

        Assert.Contains(t.Errors, e => e.Contains("\"Parent\"", StringComparison.Ordinal));
        Assert.Contains("child:Destroyed@2", recorder.Events);
        Assert.True(child.IsDestroyed);
        Assert.Empty(t.World.Roots);
    }

    [Fact]
    public void A_component_switched_off_before_it_is_added_never_runs_until_switched_on()
    {
        using var t = new TestWorld(frameTime: 0.02f);
        var recorder = new Recorder();
        var obj = t.Create("Obj");

        // Enabled is false before the component joins the object, so adding it gives Created but
        // no Enabled.
        var component = obj.AddComponent(new RecordingComponent { Recorder = recorder, Label = "A", Enabled = false });
        t.Step(1);

        Assert.Equal(["A:Created@0"], recorder.Events);
        // Switching on runs Enabled at once, still counted as frame 1, while FirstActive waits for
        // the start of frame 2.
        component.Enabled = true;
        t.Step(1);
        Assert.Equal(["A:Created@0", "A:Enabled@1", "A:FirstActive@2", "A:Step@2", "A:Frame@2", "A:AfterFrame@2"], recorder.Events);
    }

    [Fact]
    public void A_destruction_callback_that_changes_its_own_object_does_not_break_the_frame()
    {
        using var t = new TestWorld(frameTime: 0.02f);
        var recorder = new Recorder();
        var obj = t.Create("Obj");
        // Added ahead of the recorder, so the object's component list changes before B has had its
        // own destruction callback.
        obj.AddComponent(new AddsOnDestroyed());
        obj.AddComponent(new RecordingComponent { Recorder = recorder, Label = "B" });
        t.Step(1);

        t.World.Destroy(obj);
        t.Step(1);

        Assert.True(obj.IsDestroyed);
        Assert.Contains("B:Destroyed@2", recorder.Events);
    }

    /// <summary>
    /// The follower is requested while the leader's destruction is already being carried out. Being
    /// recorded in frame 2, and not 3, shows that such late requests are handled before the frame
    /// ends.
    /// </summary>
    [Fact]
    public void An_object_destroyed_from_a_destruction_callback_goes_at_the_end_of_the_same_frame()
    {
        using var t = new TestWorld(frameTime: 0.02f);
        var recorder = new Recorder();
        var follower = t.Create("Follower");
        follower.AddComponent(new RecordingComponent { Recorder = recorder, Label = "F" });
        var leader = t.Create("Leader");
        leader.AddComponent(new DestroysOnDestroyed(follower));
        t.Step(1);

        t.World.Destroy(leader);
        t.Step(1);

        Assert.True(leader.IsDestroyed);
        Assert.True(follower.IsDestroyed);
        Assert.Contains("F:Destroyed@2", recorder.Events);
        t.AssertNoErrors();
    }

    [Fact]
    public void A_layer_outside_0_to_31_is_refused_with_the_objects_name()
    {
        using var t = new TestWorld(frameTime: 0.02f);
        t.ExpectError("layers are 0 to 31");
        var obj = t.Create("Probe");
        // The highest accepted layer is set first, so the later check can tell that a refused
        // value leaves the old one in place.
        obj.Layer = 31;

        obj.Layer = 32;

        Assert.Equal(31, obj.Layer);
        Assert.Contains(t.Errors, e => e.Contains("\"Probe\"", StringComparison.Ordinal));
    }

    public enum Callback
    {
        Created,
        Enabled,
        FirstActive,
        Step,
        Frame,
        AfterFrame,
        Destroyed,
    }

    /// <summary>
    /// Throws from the one callback named by its argument and behaves normally in the others.
    /// </summary>
    private sealed class Thrower(Callback where) : Component
    {
        public int Calls { get; private set; }

        protected internal override void OnCreated() => Maybe(Callback.Created);

        protected internal override void OnEnabled() => Maybe(Callback.Enabled);

        protected internal override void OnFirstActive() => Maybe(Callback.FirstActive);

        protected internal override void OnPhysicsStep() => Maybe(Callback.Step);

        protected internal override void OnFrame() => Maybe(Callback.Frame);

        protected internal override void OnAfterFrame() => Maybe(Callback.AfterFrame);

        protected internal override void OnDestroyed() => Maybe(Callback.Destroyed);

        private void Maybe(Callback callback)
        {
            if (callback == where)
            {
                // Counted before the throw, because nothing after it would run.
                Calls++;
                throw new InvalidOperationException("boom");
            }
        }
    }

    /// <summary>
    /// Adds a component to its own object both when disabled and when destroyed, so the list is
    /// changed in both stages of destruction.
    /// </summary>
    private sealed class AddsOnDestroyed : Component
    {
        protected internal override void OnDisabled() => SceneObject.AddComponent<RecordingComponent>();

        protected internal override void OnDestroyed() => SceneObject.AddComponent<RecordingComponent>();
    }

    /// <summary>
    /// Asks for another object's destruction from within its own destruction callback.
    /// </summary>
    private sealed class DestroysOnDestroyed(SceneObject other) : Component
    {
        protected internal override void OnDestroyed() => World.Destroy(other);
    }
}
