/*
 * Checks the routines a component starts: when they resume, what they may yield and what ends
 * them. StartRoutine runs the iterator at once up to its first yield, so entries made there carry
 * the frame number at the time of the call; later parts run as frames are stepped. The nested Host
 * component supplies the iterators and writes frame numbers to Marks or Log, which the tests
 * compare as sequences. The worlds step at 0.02 s a frame, so a wait converts directly into a
 * number of frames.
 */
using System.Collections;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Testing;
using Sandlot.Engine.Time;

namespace Sandlot.Engine.Tests.Time;

public sealed class RoutineTests
{
    /// <summary>
    /// The wait ends at the first frame where frames * 0.02 * timeScale reaches the seconds: 0.1 s
    /// takes 5 frames, or 10 at half speed, and 0.11 s is 5.5 frames and so takes 6. A wait of 0
    /// still costs one frame.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 1f, 5)]
    [InlineData(0.1f, 0.5f, 10)]
    [InlineData(0.11f, 1f, 6)]
    [InlineData(0f, 1f, 1)]
    public void Wait_seconds_resumes_on_the_first_frame_whose_scaled_time_has_reached_it(float seconds, float timeScale, int resumeFrame)
    {
        using var t = new TestWorld(frameTime: 0.02f);
        t.World.Time.TimeScale = timeScale;
        var host = t.Create("Host").AddComponent<Host>();
        host.StartRoutine(host.Waits(new WaitSeconds(seconds)));

        t.Step(12);

        Assert.Equal([0, resumeFrame], host.Marks);
    }

    [Fact]
    public void Yielding_null_or_one_frame_resumes_on_the_next_frame()
    {
        using var t = new TestWorld(frameTime: 0.02f);
        var host = t.Create("Host").AddComponent<Host>();
        // One frame goes by first, so the first mark is 1: the frame in which StartRoutine was
        // called.
        t.Step(1);
        host.StartRoutine(host.Frames());

        t.Step(3);

        Assert.Equal([1, 2, 3], host.Marks);
    }

    [Fact]
    public void Time_scale_zero_holds_a_scaled_wait_until_time_runs_again()
    {
        using var t = new TestWorld(frameTime: 0.02f);
        var host = t.Create("Host").AddComponent<Host>();
        host.StartRoutine(host.Waits(new WaitSeconds(0.04f)));
        t.World.Time.TimeScale = 0f;

        // At scale 0 these 50 frames add nothing to the scaled clock, though FrameCount still
        // rises.
        t.Step(50);
        Assert.Equal([0], host.Marks);

        t.World.Time.TimeScale = 1f;
        t.Step(2);
        // The full 0.04 s is still owed, which is 2 frames at scale 1: 50 + 2 = 52.
        Assert.Equal([0, 52], host.Marks);
    }

    [Fact]
    public void A_nested_iterator_runs_inside_its_parent_and_a_started_routine_can_be_waited_for()
    {
        using var t = new TestWorld(frameTime: 0.02f);
        var host = t.Create("Host").AddComponent<Host>();

        host.StartRoutine(host.Outer());
        t.Step(8);

        // Inner starts within the StartRoutine call at frame 0. When it ends in frame 1, Outer
        // goes on in that same frame and starts Other, whose 0.05 s wait needs 3 frames (0.06 s)
        // and so ends in frame 4, together with Outer.
        Assert.Equal(["outer start@0", "inner start@0", "inner end@1", "outer middle@1", "other start@1", "other end@4", "outer end@4"], host.Log);
    }

    [Fact]
    public void Several_routines_run_side_by_side()
    {
        using var t = new TestWorld(frameTime: 0.02f);
        var host = t.Create("Host").AddComponent<Host>();

        host.StartRoutine(host.Ticker("a", 3));
        host.StartRoutine(host.Ticker("b", 2));
        t.Step(3);

        // Within a frame the routines run in the order they were started. b has two rounds, so
        // frame 2 shows a alone.
        Assert.Equal(["a0@0", "b0@0", "a1@1", "b1@1", "a2@2"], host.Log);
    }

    [Fact]
    public void A_routine_is_started_by_method_name_with_one_argument_and_stopped_by_name()
    {
        using var t = new TestWorld(frameTime: 0.02f);
        var host = t.Create("Host").AddComponent<Host>();

        // The argument 4 reaches Ticker2 as count and shows up as the prefix of its entries.
        host.StartRoutine(nameof(Host.Ticker2), 4);
        host.StartRoutine(nameof(Host.NoArgument));
        t.Step(1);
        host.StopRoutine(nameof(Host.Ticker2));
        t.Step(5);

        Assert.Equal(["4:0@0", "no argument@0", "4:1@1"], host.Log);
        t.AssertNoErrors();
    }

    [Fact]
    public void Starting_an_unknown_method_name_is_logged_with_the_objects_name()
    {
        using var t = new TestWorld(frameTime: 0.02f);
        // The error is provoked on purpose, so it is declared; otherwise disposing the world would
        // fail the test.
        t.ExpectError("has no routine method \"Missing\"");
        var host = t.Create("Host").AddComponent<Host>();

        Assert.Null(host.StartRoutine("Missing"));

        Assert.Contains(t.Errors, e => e.Contains("\"Missing\"", StringComparison.Ordinal) && e.Contains("\"Host\"", StringComparison.Ordinal));
    }

    /// <summary>
    /// The ways to end a routine in the theory below; only StopOne leaves the second routine
    /// running.
    /// </summary>
    public enum Ender
    {
        DeactivateObject,
        DeactivateParent,
        DestroyObject,
        DestroyComponent,
        StopAll,
        StopOne,
    }

    [Theory]
    [InlineData(Ender.DeactivateObject)]
    [InlineData(Ender.DeactivateParent)]
    [InlineData(Ender.DestroyObject)]
    [InlineData(Ender.DestroyComponent)]
    [InlineData(Ender.StopAll)]
    [InlineData(Ender.StopOne)]
    public void Routines_stop_when_their_object_is_deactivated_or_destroyed_or_they_are_stopped(Ender ender)
    {
        using var t = new TestWorld(frameTime: 0.02f);
        var parent = t.Create("Parent");
        var host = t.Create("Host", parent).AddComponent<Host>();
        // 100 rounds last beyond the final step, so a log that stops growing means the routine was
        // ended and not that it ran out.
        var first = host.StartRoutine(host.Ticker("a", 100));
        host.StartRoutine(host.Ticker("b", 100));
        t.Step(2);

        switch (ender)
        {
            case Ender.DeactivateObject:
                host.SceneObject.SetActive(false);
                break;
            case Ender.DeactivateParent:
                parent.SetActive(false);
                break;
            case Ender.DestroyObject:
                t.World.Destroy(host.SceneObject);
                break;
            case Ender.DestroyComponent:
                t.World.Destroy(host);
                break;
            case Ender.StopAll:
                host.StopAllRoutines();
                break;
            case Ender.StopOne:
                host.StopRoutine(first);
                break;
        }

        // A destroy lands at the end of the frame, so its routines may run once more in that frame.
        t.Step(1);
        // Taken after the extra frame, so a last run before a destroy lands is already in the
        // count.
        var count = host.Log.Count;
        t.Step(3);
        // Turning the objects on again must not revive routines that deactivation ended, so the
        // log is compared after two more active frames.
        if (ender == Ender.DeactivateObject || ender == Ender.DeactivateParent)
        {
            host.SceneObject.SetActive(true);
            parent.SetActive(true);
            t.Step(2);
        }

        if (ender == Ender.StopOne)
        {
            // b logs once in each of the 3 frames stepped since the count, and a adds nothing.
            Assert.Equal(count + 3, host.Log.Count);
            Assert.All(host.Log.Skip(count), e => Assert.StartsWith("b", e, StringComparison.Ordinal));
            Assert.True(first.IsDone);
        }
        else
        {
            Assert.Equal(count, host.Log.Count);
            Assert.Equal(0, t.World.Routines.Count);
        }
    }

    [Fact]
    public void A_routine_yielding_something_unknown_is_logged_with_the_objects_name_and_goes_on_next_frame()
    {
        using var t = new TestWorld(frameTime: 0.02f);
        var host = t.Create("Turret").AddComponent<Host>();

        host.StartRoutine(host.Waits(42));
        t.Step(1);

        // An int is no known wait, so 42 acts like null: the routine goes on in frame 1, and the
        // warning names the type, Int32.
        Assert.Equal([0, 1], host.Marks);
        Assert.Contains(t.Warnings, w => w.Contains("\"Turret\"", StringComparison.Ordinal) && w.Contains("Int32", StringComparison.Ordinal));
    }

    [Fact]
    public void A_throwing_routine_is_logged_and_ends_without_stopping_the_others()
    {
        using var t = new TestWorld(frameTime: 0.02f);
        t.ExpectError("routine boom");
        var host = t.Create("Host").AddComponent<Host>();

        // Started before the ticker, so a failure that spread to other routines would show as
        // missing a entries.
        host.StartRoutine(host.Throws());
        host.StartRoutine(host.Ticker("a", 3));
        t.Step(3);

        Assert.Contains(t.Errors, e => e.Contains("\"Host\"", StringComparison.Ordinal) && e.Contains("routine boom", StringComparison.Ordinal));
        Assert.Equal(["a0@0", "a1@1", "a2@2"], host.Log.Where(e => e.StartsWith('a')));
    }

    [Fact]
    public void A_routine_started_on_an_inactive_object_does_not_run()
    {
        using var t = new TestWorld(frameTime: 0.02f);
        var obj = t.Create("Host");
        var host = obj.AddComponent<Host>();
        obj.SetActive(false);

        var routine = host.StartRoutine(host.Ticker("a", 3));
        t.Step(2);

        // The call still returns a routine, but one already done; not even the part before the
        // first yield has run.
        Assert.True(routine.IsDone);
        Assert.Empty(host.Log);
    }

    [Fact]
    public void A_routine_started_outside_a_frame_runs_with_its_world_current()
    {
        using var t = new TestWorld(frameTime: 0.02f);
        var host = t.Create("Host").AddComponent<Host>();

        host.StartRoutine(host.ReadsCurrentWorld());
        t.Step(1);

        // The first name is read during StartRoutine, with no frame running, and the second inside
        // Step.
        Assert.Equal([t.World.Name, t.World.Name], host.Log);
    }

    private sealed class Host : Component
    {
        public List<int> Marks { get; } = [];

        public List<string> Log { get; } = [];

        private int Frame => World.Time.FrameCount;

        /// <summary>
        /// Marks the frame on both sides of one yield, so the gap between the marks is the length
        /// of the wait.
        /// </summary>
        public IEnumerator Waits(object? what)
        {
            Marks.Add(Frame);
            yield return what;
            Marks.Add(Frame);
        }

        public IEnumerator Frames()
        {
            Marks.Add(Frame);
            yield return null;
            Marks.Add(Frame);
            yield return WaitOneFrame.Instance;
            Marks.Add(Frame);
        }

        public IEnumerator Ticker(string name, int count)
        {
            for (var i = 0; i < count; i++)
            {
                Log.Add($"{name}{i}@{Frame}");
                yield return null;
            }
        }

        public IEnumerator Ticker2(int count)
        {
            for (var i = 0; i < 2; i++)
            {
                Log.Add($"{count}:{i}@{Frame}");
                yield return null;
            }
        }

        public IEnumerator NoArgument()
        {
            Log.Add($"no argument@{Frame}");
            yield break;
        }

        /// <summary>
        /// Waits in two ways: a bare iterator runs as part of this routine, while the result of
        /// StartRoutine is a separate routine to wait for.
        /// </summary>
        public IEnumerator Outer()
        {
            Log.Add($"outer start@{Frame}");
            yield return Inner();
            Log.Add($"outer middle@{Frame}");
            yield return StartRoutine(Other());
            Log.Add($"outer end@{Frame}");
        }

        /// <summary>
        /// Yields first, so the exception comes while a frame resumes the routine and not inside
        /// the StartRoutine call.
        /// </summary>
        public IEnumerator Throws()
        {
            yield return null;
            throw new InvalidOperationException("routine boom");
        }

        public IEnumerator ReadsCurrentWorld()
        {
            Log.Add(World.Current.Name);
            yield return null;
            Log.Add(World.Current.Name);
        }

        private IEnumerator Inner()
        {
            Log.Add($"inner start@{Frame}");
            yield return null;
            Log.Add($"inner end@{Frame}");
        }

        private IEnumerator Other()
        {
            Log.Add($"other start@{Frame}");
            yield return new WaitSeconds(0.05f);
            Log.Add($"other end@{Frame}");
        }
    }
}
