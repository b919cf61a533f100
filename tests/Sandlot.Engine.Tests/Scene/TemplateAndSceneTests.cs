/*
 * Exercises how a world builds objects from registered templates and swaps whole scenes. Templates
 * and scenes are registered as builder delegates, then run by Instantiate or LoadScene, and the
 * tests look at the resulting tree, component state and logged errors. Two timing rules run
 * through the cases: component creation waits until construction has finished, and a scene load
 * waits for the end of the frame that follows the request. Linker captures what a component can
 * see at creation, and FrameAction lets a test act from inside a frame.
 */
using System.Numerics;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Testing;
using Sandlot.Engine.Tests.Support;

namespace Sandlot.Engine.Tests.Scene;

public sealed class TemplateAndSceneTests
{
    [Fact]
    public void Instantiate_names_the_copy_after_the_template_and_places_it_in_world_space_under_the_parent()
    {
        using var t = new TestWorld(frameTime: 0.02f);
        t.World.Templates.Register("Crate", w => new SceneObject(w, "whatever the builder said"));
        var parent = t.Create("Holder");
        parent.Transform.Position = new Vector3(10, 0, 0);

        // The position argument is in world space even though a parent is given. The parent sits
        // at x = 10 with no rotation or scale, so world (1, 2, 3) becomes local (1 - 10, 2, 3) =
        // (-9, 2, 3).
        var copy = t.World.Instantiate("Crate", new Vector3(1, 2, 3), Quaternion.Identity, parent.Transform);

        Assert.NotNull(copy);
        Assert.Equal("Crate(Clone)", copy.Name);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);
        Assert.Equal(new Vector3(-9, 2, 3), copy.Transform.LocalPosition);
        t.AssertNoErrors();
    }

    [Fact]
    public void Each_instantiation_builds_a_fresh_tree()
    {
        using var t = new TestWorld(frameTime: 0.02f);
        // The builder runs again for each Instantiate call, so neither the root nor its child is
        // shared between copies.
        t.World.Templates.Register("Pair", w =>
        {
            var root = new SceneObject(w, "pair");
            _ = new SceneObject(w, "child", root.Transform);
            return root;
        });

        var first = t.World.Instantiate("Pair")!;
        var second = t.World.Instantiate("Pair")!;

        Assert.NotSame(first, second);
        Assert.NotSame(first.Transform.GetChild(0), second.Transform.GetChild(0));
        // Two copies hold four objects, but Roots lists only those without a parent, which gives
        // 2.
        Assert.Equal(2, t.World.Roots.Count);
    }

    [Fact]
    public void Components_built_in_one_template_see_each_others_references_at_creation()
    {
        using var t = new TestWorld(frameTime: 0.02f);
        t.World.Templates.Register("Car", w =>
        {
            var root = new SceneObject(w, "car");
            var wheel = new SceneObject(w, "wheel", root.Transform);
            // The link is still without a target here. Instantiate holds OnCreated back until the
            // builder has returned, so the assignments below are already in place when Linker
            // takes its snapshot.
            var link = root.AddComponent<Linker>();
            // Set after AddComponent: creation must still see it.
            link.Target = wheel.AddComponent<Linker>();
            link.Target.Label = "wheel";
            return root;
        });

        var car = t.World.Instantiate("Car")!;

        var linker = car.GetComponent<Linker>()!;
        Assert.Equal("wheel", linker.TargetLabelAtCreation);
        Assert.True(linker.TargetFoundInChildrenAtCreation);
    }

    [Fact]
    public void Nested_construction_scopes_hold_creation_until_the_outermost_closes()
    {
        using var t = new TestWorld(frameTime: 0.02f);
        t.World.Templates.Register("Part", w => new SceneObject(w, "part"));
        Linker outer;
        // While this scope is open, components can be added and wired without OnCreated running.
        // Disposing it is what releases creation.
        using (t.World.BeginConstruction())
        {
            var root = t.Create("root");
            outer = root.AddComponent<Linker>();
            // Instantiate finishes its own construction inside the open scope. That inner end must
            // not release the outer object, which the two assertions below check before the using
            // block closes.
            var part = t.World.Instantiate("Part")!;
            outer.Target = part.AddComponent<Linker>();
            outer.Target.Label = "inner";
            Assert.Null(outer.TargetLabelAtCreation);
            Assert.False(outer.Created);
        }

        Assert.True(outer.Created);
        Assert.Equal("inner", outer.TargetLabelAtCreation);
    }

    [Fact]
    public void A_missing_template_is_logged_and_gives_nothing()
    {
        using var t = new TestWorld(frameTime: 0.02f);
        // Declares the error as expected. The message still lands in Errors, so the test can
        // inspect it afterwards.
        t.ExpectError("Template \"Nope\" is not registered");

        Assert.Null(t.World.Instantiate("Nope"));

        Assert.Contains(t.Errors, e => e.Contains("\"Nope\"", StringComparison.Ordinal));
        Assert.Empty(t.World.Roots);
    }

    [Fact]
    public void Loading_a_scene_replaces_the_current_one_at_the_end_of_the_frame_and_keeps_marked_objects()
    {
        using var t = new TestWorld(frameTime: 0.02f);
        var recorder = new Recorder();
        t.World.Scenes.Register("Menu", w => new SceneObject(w, "menu root").AddComponent(new RecordingComponent { Recorder = recorder, Label = "menu" }));
        t.World.Scenes.Register("Map", w => new SceneObject(w, "map root").AddComponent(new RecordingComponent { Recorder = recorder, Label = "map" }));
        var doomed = t.Create("Made before the first load");
        // The load is only requested here. The following step is frame 1, and at its end the menu
        // replaces the objects that were already in the world.
        t.World.LoadScene(0);
        t.Step(1);
        Assert.Equal("Menu", t.World.ActiveSceneName);
        Assert.True(doomed.IsDestroyed);

        // Only the root is marked. Its child is never flagged itself, yet it has to survive along
        // with its parent.
        var kept = t.Create("Manager");
        kept.KeepAcrossScenes = true;
        var keptChild = t.Create("Manager child", kept);
        var loader = t.Create("Loader");
        // Requests the load from inside a frame callback, so the swap has to wait while components
        // are still running. Frame 1 has passed, the next step is frame 2 and does nothing, and
        // the one after is frame 3.
        loader.AddComponent(new FrameAction(frame =>
        {
            if (frame == 3)
            {
                t.World.LoadScene("Map");
            }
        }));
        t.Step(1);
        Assert.False(loader.IsDestroyed);
        t.Step(1);

        Assert.True(loader.IsDestroyed);
        Assert.Equal("Map", t.World.ActiveSceneName);
        // Frame 3 belongs to the old scene: the menu still gets its frame callback, then is
        // destroyed, and the map is created, all under the same frame number. The map's first
        // frame callback therefore comes in frame 4.
        Assert.Contains("menu:Frame@3", recorder.Events);
        Assert.Contains("menu:Destroyed@3", recorder.Events);
        Assert.Contains("map:Created@3", recorder.Events);
        Assert.DoesNotContain("map:Frame@3", recorder.Events);
        // The kept root comes before the new scene's root. The kept child is missing from the list
        // because it has a parent, not because it was destroyed.
        Assert.Equal(["Manager", "map root"], t.World.Roots.Select(r => r.Name));
        Assert.Equal("menu:Created@1", recorder.Events[0]);
        Assert.False(keptChild.IsDestroyed);
        t.Step(1);
        Assert.Contains("map:Frame@4", recorder.Events);
        t.AssertNoErrors();
    }

    [Fact]
    public void Scenes_are_found_by_name_and_by_build_index()
    {
        using var t = new TestWorld(frameTime: 0.02f);
        // Register returns the build index, counted from 0 in the order of registration.
        Assert.Equal(0, t.World.Scenes.Register("Menu", _ => { }));
        Assert.Equal(1, t.World.Scenes.Register("Map", _ => { }));

        t.World.LoadScene(1);
        // Between the request and the step, the load is pending and the active name is still
        // empty, since no scene has been loaded yet.
        Assert.True(t.World.IsSceneLoadPending);
        Assert.Equal(string.Empty, t.World.ActiveSceneName);
        t.Step(1);

        Assert.Equal("Map", t.World.ActiveSceneName);
        Assert.Equal("Menu", t.World.Scenes.NameOf(0));
        Assert.False(t.World.IsSceneLoadPending);
    }

    /// <summary>
    /// Covers an unknown name, an index past the end and a negative index. A null name selects the
    /// overload that takes an index.
    /// </summary>
    [Theory]
    [InlineData("Nowhere", -1)]
    [InlineData(null, 5)]
    [InlineData(null, -1)]
    public void A_missing_scene_is_logged_and_the_current_scene_stays(string? name, int index)
    {
        using var t = new TestWorld(frameTime: 0.02f);
        // Both messages are declared because the lookup by name and the lookup by index word their
        // errors differently. Each case produces just one of them.
        t.ExpectError("There is no scene with build index");
        t.ExpectError("is not registered");
        t.World.Scenes.Register("Menu", w => _ = new SceneObject(w, "menu"));
        t.World.LoadScene("Menu");
        t.Step(1);

        if (name != null)
        {
            t.World.LoadScene(name);
        }
        else
        {
            t.World.LoadScene(index);
        }

        t.Step(1);

        Assert.Single(t.Errors);
        Assert.Contains(name ?? index.ToString(System.Globalization.CultureInfo.InvariantCulture), t.Errors.Single(), StringComparison.Ordinal);
        Assert.Equal("Menu", t.World.ActiveSceneName);
        Assert.Equal("menu", Assert.Single(t.World.Roots).Name);
    }

    private sealed class Linker : Component
    {
        public Linker? Target { get; set; }

        public string? Label { get; set; }

        public bool Created { get; private set; }

        public string? TargetLabelAtCreation { get; private set; }

        public bool TargetFoundInChildrenAtCreation { get; private set; }

        /// <summary>
        /// Copies the target's state at the moment of creation. Reading it later would also see
        /// values assigned after OnCreated, and the tests could not tell the two apart.
        /// </summary>
        protected internal override void OnCreated()
        {
            Created = true;
            TargetLabelAtCreation = Target?.Label;
            // Searching the hierarchy, and not just following the reference, proves that the child
            // object was already attached with its component.
            TargetFoundInChildrenAtCreation = Target != null && SceneObject.GetComponentsInChildren<Linker>().Contains(Target);
        }
    }

    /// <summary>
    /// Hands the world's current frame number to a delegate, so a test can run code at a chosen
    /// point within a step.
    /// </summary>
    private sealed class FrameAction(Action<int> onFrame) : Component
    {
        protected internal override void OnFrame() => onFrame(World.Time.FrameCount);
    }
}
