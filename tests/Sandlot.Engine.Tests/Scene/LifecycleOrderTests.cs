/*
 * Pins down the exact sequence of component callbacks for a table of situations. A scenario's name
 * is the key that joins two tables: s_scenarios holds the actions to perform, and Cases holds the
 * events they must produce. The theory runs the actions on a fresh Scenario, whose recorder
 * collects events from the components added through Add, then compares the complete list. A second
 * test makes sure that both tables hold the same names, so a new scenario has to be entered in
 * both.
 */
using Sandlot.Engine.Scene;
using Sandlot.Engine.Testing;
using Sandlot.Engine.Tests.Support;

namespace Sandlot.Engine.Tests.Scene;

/// <summary>
/// The order of lifecycle callbacks, one scenario per row. Frames last one physics step, so each frame shows
/// Step, Frame, AfterFrame. Every record carries the frame it ran in (0 is before the first frame).
/// </summary>
public sealed class LifecycleOrderTests
{
    /// <summary>
    /// The actions run against the Scenario they are handed and keep no state here, so rows do not
    /// affect one another. Work done between two Step calls is recorded under the number of the
    /// frame just finished.
    /// </summary>
    private static readonly Dictionary<string, Action<Scenario>> s_scenarios = new()
    {
        ["made before the first frame"] = s =>
        {
            s.Add(s.Create("A"), "A");
            s.Step(2);
        },
        ["made inactive, activated before frame 3"] = s =>
        {
            var obj = s.Create("A");
            // Switched off before the component is added, so even Created is held back. Activation
            // after two frames gives Created@2 and Enabled@2, then FirstActive@3.
            obj.SetActive(false);
            s.Add(obj, "A");
            s.Step(2);
            obj.SetActive(true);
            s.Step(1);
        },
        ["made under an inactive parent, parent activated before frame 2"] = s =>
        {
            var parent = s.Create("P");
            parent.SetActive(false);
            // The child is active itself, but its inactive parent holds back Created in the same
            // way.
            s.Add(s.Create("C", parent), "C");
            s.Step(1);
            parent.SetActive(true);
            s.Step(1);
        },
        ["deactivating a parent disables enabled components below it, not disabled ones or inactive children"] = s =>
        {
            var parent = s.Create("P");
            s.Add(parent, "P");
            var child = s.Create("C", parent);
            s.Add(child, "C");
            var grandchild = s.Create("G", child);
            // G is enabled when added and switched off afterwards. Together with the inactive H it
            // is the control: neither may appear in the result.
            s.Add(grandchild, "G").Enabled = false;
            var hidden = s.Create("H", parent);
            s.Add(hidden, "H");
            hidden.SetActive(false);
            s.Step(1);
            // Drops the events of the setup and frame 1, so the expected list holds just the
            // effects of the two parent switches.
            s.Recorder.Clear();
            parent.SetActive(false);
            s.Step(1);
            // No step follows, so the list ends with Enabled@2 for P and C. Frame 2 itself adds
            // nothing, because the parent was off.
            parent.SetActive(true);
        },
        ["disabled before its first frame: first active waits until it is enabled again"] = s =>
        {
            var a = s.Add(s.Create("A"), "A");
            // Switched off before frame 1, so FirstActive is still owed. It comes in frame 3,
            // after Enabled@2.
            a.Enabled = false;
            s.Step(2);
            a.Enabled = true;
            s.Step(1);
        },
        ["deactivated and activated again: creation and first active stay once"] = s =>
        {
            var obj = s.Create("A");
            s.Add(obj, "A");
            s.Step(1);
            obj.SetActive(false);
            // Both switches take effect at once and leave Disabled@1 and Enabled@1, even though no
            // frame lies between them.
            obj.SetActive(true);
            s.Step(1);
        },
        ["component added during a frame gets its first frame callback next frame"] = s =>
        {
            var host = s.Create("H");
            // The object exists from the start, so just the component is new in frame 2.
            var added = s.Create("B");
            s.Add(host, "H").OnFrameDo = frame =>
            {
                if (frame == 2)
                {
                    // Runs inside H's frame callback: B gets Created@2 and Enabled@2 before
                    // H:AfterFrame@2, but no AfterFrame of its own until frame 3. There its
                    // FirstActive comes ahead of H's Step.
                    s.Add(added, "B");
                }
            };
            s.Step(3);
        },
        ["object instantiated during a frame gets its first frame callback next frame"] = s =>
        {
            // The builder runs when Instantiate is called in frame 1, so T's first records fall
            // between H's Frame and AfterFrame of that frame.
            s.World.Templates.Register("Thing", w =>
            {
                var root = new SceneObject(w, "thing");
                s.Add(root, "T");
                return root;
            });
            var host = s.Create("H");
            s.Add(host, "H").OnFrameDo = frame =>
            {
                if (frame == 1)
                {
                    s.World.Instantiate("Thing");
                }
            };
            s.Step(2);
        },
        ["destroyed during a frame: the frame finishes, then disable and destroy"] = s =>
        {
            var victim = s.Create("V");
            s.Add(victim, "V");
            // Made after the victim, so V:Frame@2 is already recorded when the request comes.
            // V:AfterFrame@2 still follows, and then the destruction.
            var killer = s.Create("K");
            killer.AddComponent(new ActionComponent(frame =>
            {
                if (frame == 2)
                {
                    s.World.Destroy(victim);
                }
            }));
            s.Step(3);
        },
        ["destroyed after a delay of 0.05 s requested before frame 1"] = s =>
        {
            var victim = s.Create("V");
            s.Add(victim, "V");
            // With 0.02 s frames the time reaches 0.02, 0.04 and 0.06, so the delay has passed in
            // frame 3 and V goes at its end. The fourth step shows that nothing follows.
            s.World.Destroy(victim, 0.05f);
            s.Step(4);
        },
        ["destroying a parent destroys its children: all disable, then all destroy"] = s =>
        {
            var parent = s.Create("P");
            s.Add(parent, "P");
            s.Add(s.Create("C", parent), "C");
            s.Step(1);
            s.Recorder.Clear();
            s.World.Destroy(parent);
            // The second step would reveal callbacks that reach destroyed components in frame 3;
            // none are expected.
            s.Step(2);
        },
        ["destroyed while never active: neither disable nor destroy"] = s =>
        {
            var obj = s.Create("A");
            obj.SetActive(false);
            s.Add(obj, "A");
            // The component never had Created, so it gets no Destroyed either and the expected
            // list is empty.
            s.World.Destroy(obj);
            s.Step(2);
        },
        ["a disabled component is destroyed without a second disable"] = s =>
        {
            var obj = s.Create("A");
            var a = s.Add(obj, "A");
            s.Step(1);
            // Disabled@1 is recorded here, at the switch, which leaves only Destroyed@2 for the
            // end of the next frame.
            a.Enabled = false;
            s.World.Destroy(obj);
            s.Step(1);
        },
        ["removing one component leaves the others running"] = s =>
        {
            var obj = s.Create("O");
            var a = s.Add(obj, "A");
            s.Add(obj, "B");
            s.Step(1);
            // A still runs the whole of frame 2 before it is disabled and destroyed, and B goes on
            // alone in frame 3.
            s.World.Destroy(a);
            s.Step(2);
        },
    };

    /// <summary>
    /// Expected events by scenario name, in exact order. Where several components take part, one
    /// stage finishes for them all before the next starts: P:Step, C:Step, then P:Frame, C:Frame.
    /// </summary>
    public static TheoryData<string, string[]> Cases => new()
    {
        {
            "made before the first frame",
            ["A:Created@0", "A:Enabled@0", "A:FirstActive@1", "A:Step@1", "A:Frame@1", "A:AfterFrame@1", "A:Step@2", "A:Frame@2", "A:AfterFrame@2"]
        },
        {
            "made inactive, activated before frame 3",
            ["A:Created@2", "A:Enabled@2", "A:FirstActive@3", "A:Step@3", "A:Frame@3", "A:AfterFrame@3"]
        },
        {
            "made under an inactive parent, parent activated before frame 2",
            ["C:Created@1", "C:Enabled@1", "C:FirstActive@2", "C:Step@2", "C:Frame@2", "C:AfterFrame@2"]
        },
        {
            "deactivating a parent disables enabled components below it, not disabled ones or inactive children",
            ["P:Disabled@1", "C:Disabled@1", "P:Enabled@2", "C:Enabled@2"]
        },
        {
            "disabled before its first frame: first active waits until it is enabled again",
            ["A:Created@0", "A:Enabled@0", "A:Disabled@0", "A:Enabled@2", "A:FirstActive@3", "A:Step@3", "A:Frame@3", "A:AfterFrame@3"]
        },
        {
            "deactivated and activated again: creation and first active stay once",
            ["A:Created@0", "A:Enabled@0", "A:FirstActive@1", "A:Step@1", "A:Frame@1", "A:AfterFrame@1", "A:Disabled@1", "A:Enabled@1", "A:Step@2", "A:Frame@2", "A:AfterFrame@2"]
        },
        {
            "component added during a frame gets its first frame callback next frame",
            ["H:Created@0", "H:Enabled@0", "H:FirstActive@1", "H:Step@1", "H:Frame@1", "H:AfterFrame@1", "H:Step@2", "H:Frame@2", "B:Created@2", "B:Enabled@2", "H:AfterFrame@2", "B:FirstActive@3", "H:Step@3", "B:Step@3", "H:Frame@3", "B:Frame@3", "H:AfterFrame@3", "B:AfterFrame@3"]
        },
        {
            "object instantiated during a frame gets its first frame callback next frame",
            ["H:Created@0", "H:Enabled@0", "H:FirstActive@1", "H:Step@1", "H:Frame@1", "T:Created@1", "T:Enabled@1", "H:AfterFrame@1", "T:FirstActive@2", "H:Step@2", "T:Step@2", "H:Frame@2", "T:Frame@2", "H:AfterFrame@2", "T:AfterFrame@2"]
        },
        {
            "destroyed during a frame: the frame finishes, then disable and destroy",
            ["V:Created@0", "V:Enabled@0", "V:FirstActive@1", "V:Step@1", "V:Frame@1", "V:AfterFrame@1", "V:Step@2", "V:Frame@2", "V:AfterFrame@2", "V:Disabled@2", "V:Destroyed@2"]
        },
        {
            "destroyed after a delay of 0.05 s requested before frame 1",
            ["V:Created@0", "V:Enabled@0", "V:FirstActive@1", "V:Step@1", "V:Frame@1", "V:AfterFrame@1", "V:Step@2", "V:Frame@2", "V:AfterFrame@2", "V:Step@3", "V:Frame@3", "V:AfterFrame@3", "V:Disabled@3", "V:Destroyed@3"]
        },
        {
            "destroying a parent destroys its children: all disable, then all destroy",
            ["P:Step@2", "C:Step@2", "P:Frame@2", "C:Frame@2", "P:AfterFrame@2", "C:AfterFrame@2", "P:Disabled@2", "C:Disabled@2", "P:Destroyed@2", "C:Destroyed@2"]
        },
        {
            "destroyed while never active: neither disable nor destroy",
            []
        },
        {
            "a disabled component is destroyed without a second disable",
            ["A:Created@0", "A:Enabled@0", "A:FirstActive@1", "A:Step@1", "A:Frame@1", "A:AfterFrame@1", "A:Disabled@1", "A:Destroyed@2"]
        },
        {
            "removing one component leaves the others running",
            ["A:Created@0", "A:Enabled@0", "B:Created@0", "B:Enabled@0", "A:FirstActive@1", "B:FirstActive@1", "A:Step@1", "B:Step@1", "A:Frame@1", "B:Frame@1", "A:AfterFrame@1", "B:AfterFrame@1",
                "A:Step@2", "B:Step@2", "A:Frame@2", "B:Frame@2", "A:AfterFrame@2", "B:AfterFrame@2", "A:Disabled@2", "A:Destroyed@2", "B:Step@3", "B:Frame@3", "B:AfterFrame@3"]
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Callbacks_run_in_the_documented_order(string scenario, string[] expected)
    {
        using var s = new Scenario();
        // The name is looked up in the table, so a case without a matching scenario fails here
        // with a missing key.
        s_scenarios[scenario](s);

        // The complete lists are compared, so an extra, missing or misplaced callback fails the
        // row.
        Assert.Equal(expected, s.Recorder.Events);
        s.Test.AssertNoErrors();
    }

    [Fact]
    public void Every_scenario_has_expectations()
    {
        // The name is the first item of a row. A set and a dictionary promise no useful order, so
        // both sides are sorted before they are compared.
        var named = Cases.Select(row => (string)row[0]).ToHashSet();
        Assert.Equal(s_scenarios.Keys.Order(), named.Order());
    }

    /// <summary>
    /// Bundles one world and one recorder for a single run, so that the table entries stay short.
    /// Disposing it disposes the world.
    /// </summary>
    private sealed class Scenario : IDisposable
    {
        public TestWorld Test { get; } = new(frameTime: 0.02f);

        public World World => Test.World;

        public Recorder Recorder { get; } = new();

        public SceneObject Create(string name, SceneObject? parent = null) => Test.Create(name, parent);

        /// <summary>
        /// Hands back the component so that a scenario can switch it off or attach work to its
        /// frame callback.
        /// </summary>
        public RecordingComponent Add(SceneObject obj, string label) =>
            obj.AddComponent(new RecordingComponent { Recorder = Recorder, Label = label });

        public void Step(int frames) => Test.Step(frames);

        public void Dispose() => Test.Dispose();
    }

    /// <summary>Does work in its frame callback without recording anything.</summary>
    private sealed class ActionComponent(Action<int> onFrame) : Component
    {
        /// <summary>
        /// Passes the number of the running frame, which is 1 in the first, so an action can pick
        /// the frame it acts in.
        /// </summary>
        protected internal override void OnFrame() => onFrame(World.Time.FrameCount);
    }
}
