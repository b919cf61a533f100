/*
 * Verifies that two worlds living in the same process do not leak into each other. Each test
 * creates worlds a and b, acts on one and checks what the other sees: static per-world values, the
 * current world, random numbers and the object hierarchy. Manager supports this by keeping its
 * static state in WorldLocal slots, which resolve against the current world when written and
 * against a given world when read by the tests.
 */
using Sandlot.Engine.Scene;
using Sandlot.Engine.Testing;

namespace Sandlot.Engine.Tests.Scene;

public sealed class TwoWorldsTests
{
    [Fact]
    public void Singletons_and_class_wide_flags_stay_in_their_own_world()
    {
        using var a = new TestWorld("a", frameTime: 0.02f);
        using var b = new TestWorld("b", frameTime: 0.02f);
        var managerA = a.Create("Manager").AddComponent<Manager>();
        var managerB = b.Create("Manager").AddComponent<Manager>();

        // Different step counts make a shared counter visible: one common field would report 4 for
        // both worlds instead of 3 and 1.
        a.Step(3);
        b.Step(1);

        Assert.Same(managerA, Manager.InstanceIn(a.World));
        Assert.Same(managerB, Manager.InstanceIn(b.World));
        Assert.Equal(3, Manager.FramesIn(a.World));
        Assert.Equal(1, Manager.FramesIn(b.World));
        Assert.Equal(["a", "a", "a"], managerA.SeenCurrent);
        Assert.Equal(["b"], managerB.SeenCurrent);
    }

    [Fact]
    public void Current_names_the_world_being_stepped_and_is_restored_afterwards()
    {
        using var a = new TestWorld("a", frameTime: 0.02f);
        using var b = new TestWorld("b", frameTime: 0.02f);

        using (b.World.Enter())
        {
            // Stepping a makes it current for a while. Afterwards b must be current again, not
            // null, because the Enter scope around the call is still open.
            a.Step(1);
            Assert.Same(b.World, World.Current);
        }

        Assert.Null(World.CurrentOrNull);
        Assert.Throws<InvalidOperationException>(() => World.Current);
    }

    [Fact]
    public void Worlds_with_the_same_seed_draw_the_same_numbers_and_stepping_one_does_not_move_the_other()
    {
        using var a = new TestWorld("a", seed: 99, frameTime: 0.02f);
        using var b = new TestWorld("b", seed: 99, frameTime: 0.02f);

        // The first world draws twice and the second not at all, so the second world's first draw
        // matches only if its generator has not moved.
        var first = a.World.Random.NextUInt();
        a.World.Random.NextUInt();

        Assert.Equal(first, b.World.Random.NextUInt());
    }

    [Fact]
    public void Objects_of_one_world_cannot_be_parented_under_another()
    {
        using var a = new TestWorld("a", frameTime: 0.02f);
        a.ExpectError("under an object of another world");
        using var b = new TestWorld("b", frameTime: 0.02f);
        var child = a.Create("Child");

        child.Transform.SetParent(b.Create("Foreign").Transform);

        Assert.Null(child.Transform.Parent);
        Assert.Single(a.Errors);
        // The refused child must not have been registered with the other world either, so b's tag
        // search is checked as well as the parent.
        Assert.DoesNotContain(b.World.FindAllWithTag(SceneObject.Untagged), o => o.Name == "Child");
    }

    private sealed class Manager : Component
    {
        /// <summary>
        /// The fields are static but hold one value per world, so code in a callback can use Value
        /// without naming a world.
        /// </summary>
        private static readonly WorldLocal<Manager?> s_instance = new();
        private static readonly WorldLocal<int> s_frames = new();

        public List<string> SeenCurrent { get; } = [];

        public static Manager? InstanceIn(World world) => s_instance.Get(world);

        public static int FramesIn(World world) => s_frames.Get(world);

        protected internal override void OnCreated() => s_instance.Value = this;

        protected internal override void OnFrame()
        {
            s_frames.Value++;
            // Records which world is current during the callback, which shows whether each manager
            // was run under its own world.
            SeenCurrent.Add(World.Current.Name);
        }
    }
}
