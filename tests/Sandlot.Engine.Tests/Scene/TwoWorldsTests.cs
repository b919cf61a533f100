using Sandlot.Engine.Scene;
using Sandlot.Engine.Tests.Support;

namespace Sandlot.Engine.Tests.Scene;

public sealed class TwoWorldsTests
{
    [Fact]
    public void Singletons_and_class_wide_flags_stay_in_their_own_world()
    {
        var a = new TestWorld("a");
        var b = new TestWorld("b");
        var managerA = a.Create("Manager").AddComponent<Manager>();
        var managerB = b.Create("Manager").AddComponent<Manager>();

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
        var a = new TestWorld("a");
        var b = new TestWorld("b");

        using (b.World.Enter())
        {
            a.Step(1);
            Assert.Same(b.World, World.Current);
        }

        Assert.Null(World.CurrentOrNull);
        Assert.Throws<InvalidOperationException>(() => World.Current);
    }

    [Fact]
    public void Worlds_with_the_same_seed_draw_the_same_numbers_and_stepping_one_does_not_move_the_other()
    {
        var a = new TestWorld("a", seed: 99);
        var b = new TestWorld("b", seed: 99);

        var first = a.World.Random.NextUInt();
        a.World.Random.NextUInt();

        Assert.Equal(first, b.World.Random.NextUInt());
    }

    [Fact]
    public void Objects_of_one_world_cannot_be_parented_under_another()
    {
        var a = new TestWorld("a");
        var b = new TestWorld("b");
        var child = a.Create("Child");

        child.Transform.SetParent(b.Create("Foreign").Transform);

        Assert.Null(child.Transform.Parent);
        Assert.Single(a.Errors);
        Assert.DoesNotContain(b.World.FindAllWithTag(SceneObject.Untagged), o => o.Name == "Child");
    }

    private sealed class Manager : Component
    {
        private static readonly WorldLocal<Manager?> s_instance = new();
        private static readonly WorldLocal<int> s_frames = new();

        public List<string> SeenCurrent { get; } = [];

        public static Manager? InstanceIn(World world) => s_instance.Get(world);

        public static int FramesIn(World world) => s_frames.Get(world);

        protected internal override void OnCreated() => s_instance.Value = this;

        protected internal override void OnFrame()
        {
            s_frames.Value++;
            SeenCurrent.Add(World.Current.Name);
        }
    }
}
