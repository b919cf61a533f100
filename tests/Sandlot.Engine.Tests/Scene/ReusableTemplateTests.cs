/*
 * Follows copies of a reusable template through being built, destroyed, parked and handed out
 * again. Crates registers a small tree with a Counter, a body and two children, and the tests then
 * instantiate, destroy and step. The Counter tallies callbacks and so shows whether a copy was
 * parked or truly destroyed. Parking happens when a frame ends, so a step is needed between a
 * Destroy call and the checks on the parked count.
 */
using System.Numerics;
using Sandlot.Engine.Physics;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Testing;

namespace Sandlot.Engine.Tests.Scene;

/// <summary>A reusable template's destroyed copy is kept and handed out again, put back as built, its callbacks run anew.</summary>
public sealed class ReusableTemplateTests
{
    private const string Crate = "Crate";

    /// <summary>
    /// The counts last across reuse, which lets a test compare a copy's first and second life. Hits
    /// stands for game state that a component has to reset itself.
    /// </summary>
    private sealed class Counter : Component
    {
        public int Created;
        public int FirstActive;
        public int Reused;
        public int Parked;
        public int Destroyed;
        public int Hits;

        protected internal override void OnCreated() => Created++;

        protected internal override void OnFirstActive() => FirstActive++;

        protected internal override void OnParked() => Parked++;

        /// <summary>
        /// Only Hits is cleared here; the other fields go on counting.
        /// </summary>
        protected internal override void OnReused()
        {
            Reused++;
            Hits = 0;
        }

        protected internal override void OnDestroyed() => Destroyed++;
    }

    private static TestWorld Crates(bool reusable) => Crates(reusable, () => { });

    /// <summary>
    /// Runs the given action on every build of the template, so a caller can count real builds
    /// apart from reuse.
    /// </summary>
    private static TestWorld Crates(bool reusable, Action built)
    {
        var t = new TestWorld(frameTime: 0.02f);
        t.World.Templates.Register(Crate, w =>
        {
            built();
            var root = new SceneObject(w, "crate") { Tag = "Prop" };
            root.AddComponent<Counter>();
            // Without gravity the body stays where it was placed, so positions can be compared
            // exactly after several steps.
            root.AddComponent<RigidBody>().UseGravity = false;
            root.AddComponent<BoxCollider>();
            var lid = new SceneObject(w, "lid", root.Transform);
            lid.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
            var label = new SceneObject(w, "label", root.Transform);
            // Built switched off, so a reused copy has to restore an inactive child as well as a
            // moved one.
            label.SetActive(false);
            return root;
        }, reusable);
        return t;
    }

    [Fact]
    public void A_destroyed_copy_comes_back_from_the_next_instantiation_as_built_and_runs_its_callbacks_again()
    {
        using var t = Crates(reusable: true);
        var first = t.World.Instantiate(Crate, new Vector3(1f, 2f, 3f), Quaternion.Identity)!;
        t.Step(2);
        var counter = first.GetComponent<Counter>()!;
        counter.Hits = 5;
        var lid = first.Transform.GetChild(0);
        lid.LocalPosition = new Vector3(4f, 4f, 4f);
        // From here on the copy is altered in several ways: a child moved and detached, another
        // switched on and a foreign object attached. Reuse must undo them all.
        lid.SetParent(null);
        // With the lid detached, index 0 is now the label.
        first.Transform.GetChild(0).SceneObject.SetActive(true);
        _ = new SceneObject(t.World, "stuck on", first.Transform);
        var bodies = t.World.Physics.BodyCount;

        t.World.Destroy(first);
        t.Step();
        Assert.True(first.IsDestroyed);
        // A parked copy counts as destroyed to game code, yet it ran Parked and not Destroyed.
        Assert.True(first.IsParked);
        Assert.Equal(1, counter.Parked);
        Assert.Equal(0, counter.Destroyed);
        Assert.Null(t.World.FindWithTag("Prop"));
        Assert.Equal(1, t.World.ParkedCount(Crate));

        var second = t.World.Instantiate(Crate, new Vector3(-5f, 0f, 0f), Quaternion.Identity)!;
        Assert.Same(first, second);
        Assert.False(second.IsDestroyed || second.IsParked);
        Assert.Equal("Crate(Clone)", second.Name);
        Assert.Equal(new Vector3(-5f, 0f, 0f), second.Transform.Position);
        Assert.Equal(1, counter.Reused);
        Assert.Equal(0, counter.Hits);
        // Created ran once for each life, and Hits is back to 0 because OnReused cleared it.
        Assert.Equal(2, counter.Created);
        t.Step(2);
        Assert.Equal(2, counter.FirstActive);

        // The tree as built: the lid back under the crate in its place, the label off again, the extra child gone.
        Assert.Equal(2, second.Transform.ChildCount);
        Assert.Same(lid, second.Transform.GetChild(0));
        Assert.Equal(new Vector3(0f, 1f, 0f), lid.LocalPosition);
        Assert.False(second.Transform.GetChild(1).SceneObject.ActiveSelf);
        Assert.Same(second, t.World.FindWithTag("Prop"));

        // Its body is the one it had, back where the copy now stands.
        Assert.Equal(bodies, t.World.Physics.BodyCount);
        var body = second.GetComponent<RigidBody>()!;
        Assert.Equal(new Vector3(-5f, 0f, 0f), body.Position);
        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.Equal(0, t.World.ParkedCount(Crate));
        t.AssertNoErrors();
    }

    /// <summary>
    /// The rows compare both kinds of template. A plain copy is destroyed at the end of its frame,
    /// a reusable one stays parked with its body until the scene changes. Both must end with one
    /// Destroyed and no body.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_scene_change_destroys_kept_copies_for_good_and_lets_go_of_their_bodies(bool reusable)
    {
        using var t = Crates(reusable);
        t.World.Scenes.Register("Empty", _ => { });
        var copy = t.World.Instantiate(Crate)!;
        var counter = copy.GetComponent<Counter>()!;
        t.Step();
        t.World.Destroy(copy);
        t.Step();
        Assert.Equal(reusable ? 1 : 0, t.World.ParkedCount(Crate));
        Assert.Equal(reusable ? 1 : 0, t.World.Physics.BodyCount);

        t.World.LoadScene("Empty");
        t.Step();
        Assert.Equal(0, t.World.ParkedCount(Crate));
        Assert.Equal(0, t.World.Physics.BodyCount);
        Assert.Equal(1, counter.Destroyed);
        // The old copy is gone for good, so a new one has to be built.
        Assert.NotSame(copy, t.World.Instantiate(Crate));
        t.AssertNoErrors();
    }

    [Fact]
    public void A_spare_kept_ahead_serves_a_copy_replaced_in_the_frame_its_predecessor_is_destroyed_without_building()
    {
        var builds = 0;
        using var t = Crates(reusable: true, () => builds++);
        t.World.Scenes.Register("Empty", _ => { });
        var first = t.World.Instantiate(Crate)!;
        // Asks for one parked copy to be held ready. It is built by the following step, which
        // brings the builds to 2.
        t.World.KeepSpares(Crate, 1);
        t.Step();
        Assert.Equal(2, builds);
        Assert.Equal(1, t.World.ParkedCount(Crate));

        // The spare runs nothing and holds no body until it is taken.
        Assert.Equal(1, t.World.Physics.BodyCount);
        Assert.Same(first, t.World.FindWithTag("Prop"));

        // The first copy is not parked until the frame ends, so the instantiation right after this
        // can be served only by the spare.
        t.World.Destroy(first);
        var second = t.World.Instantiate(Crate, new Vector3(0f, 3f, 0f), Quaternion.Identity)!;
        Assert.NotSame(first, second);
        var counter = second.GetComponent<Counter>()!;
        // The spare is starting its first life, so it gets Created and not Reused.
        Assert.Equal((1, 0), (counter.Created, counter.Reused));
        t.Step(3);
        Assert.Equal(1, counter.FirstActive);
        Assert.Equal(new Vector3(0f, 3f, 0f), second.GetComponent<RigidBody>()!.Position);

        // The destroyed one took the spare's place: nothing more was built.
        Assert.Equal(2, builds);
        Assert.Equal(1, t.World.ParkedCount(Crate));
        // The parked copy is handed out again, which also leaves nothing parked before the scene
        // change.
        Assert.Same(first, t.World.Instantiate(Crate));

        // A scene change ends the wish: nothing is built ahead for the next scene.
        t.World.LoadScene("Empty");
        // Two steps leave time for a spare to be built in the new scene; the unchanged build count
        // shows that none was.
        t.Step(2);
        Assert.Equal(0, t.World.ParkedCount(Crate));
        Assert.Equal(2, builds);
        t.AssertNoErrors();
    }
}
