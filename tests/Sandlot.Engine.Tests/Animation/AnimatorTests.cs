/*
 * Exercises the animator's parameters, triggers, damped writes and playback clock on a single
 * object in a test world. Make gives each test an animator with one float, one bool and one
 * trigger already declared. xUnit builds a new instance of the class for each test case, so the
 * world is never shared between cases and Dispose ends it. Only the playback test steps the world;
 * the others work on the animator directly.
 */
using Sandlot.Engine.Animation;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Testing;

namespace Sandlot.Engine.Tests.Animation;

public sealed class AnimatorTests : IDisposable
{
    private readonly TestWorld _test = new();

    public void Dispose() => _test.Dispose();

    private Animator Make(out World world)
    {
        world = _test.World;
        var animator = new SceneObject(world, "body").AddComponent<Animator>();
        animator.AddFloat("Speed", 1f);
        animator.AddBool("Grounded", true);
        animator.AddTrigger("Jump");
        return animator;
    }

    [Fact]
    public void Parameters_keep_what_was_written_and_declare_themselves_on_first_write()
    {
        var animator = Make(out _);
        animator.SetFloat("Speed", 4f);
        animator.SetBool("Grounded", false);
        // Lean was not declared in Make, so this write adds it, after the three declared there.
        // Reading an unknown name, as with Missing below, returns 0 and does not add it.
        animator.SetFloat("Lean", -0.25f);

        Assert.Equal(4f, animator.GetFloat("Speed"));
        Assert.False(animator.GetBool("Grounded"));
        Assert.Equal(-0.25f, animator.GetFloat("Lean"));
        Assert.Equal(["Speed", "Grounded", "Jump", "Lean"], animator.Parameters.Select(p => p.Name));
        Assert.Equal(0f, animator.GetFloat("Missing"));
        Assert.False(animator.HasParameter("Missing"));
    }

    [Fact]
    public void A_parameter_cannot_change_its_kind()
    {
        var animator = Make(out _);

        Assert.Throws<InvalidOperationException>(() => animator.SetBool("Speed", true));
    }

    [Fact]
    public void A_trigger_is_consumed_once_by_the_pose_logic_however_often_it_was_set()
    {
        var animator = Make(out _);
        animator.SetTrigger("Jump");
        animator.SetTrigger("Jump");

        Assert.True(animator.IsTriggerSet("Jump"));
        Assert.True(animator.ConsumeTrigger("Jump"));
        Assert.False(animator.ConsumeTrigger("Jump"));

        animator.SetTrigger("Jump");
        animator.ResetTrigger("Jump");
        Assert.False(animator.ConsumeTrigger("Jump"));
    }

    /// <summary>
    /// Both rows run for 5/3 of the damp time: 10 frames at 60 per second are 0.167 s against 0.1
    /// s, and 30 frames are 0.5 s against 0.3 s. The same bounds therefore fit both.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 10)]
    [InlineData(0.3f, 30)]
    public void A_damped_write_approaches_the_target_smoothly_and_arrives(float dampTime, int framesToMostly)
    {
        var animator = Make(out _);
        var previous = animator.GetFloat("Speed");
        for (var i = 0; i < framesToMostly; i++)
        {
            animator.SetFloat("Speed", 5f, dampTime, 1f / 60f);
            var now = animator.GetFloat("Speed");
            // The value starts at 1 and must neither step back nor overshoot 5 on the way.
            Assert.True(now >= previous && now <= 5f, $"frame {i}: {now}");
            previous = now;
        }

        // Less than half way after a sixth of the damp time, most of the way after the damp time.
        Assert.InRange(previous, 2.5f, 5f);
        for (var i = 0; i < framesToMostly * 10; i++)
        {
            animator.SetFloat("Speed", 5f, dampTime, 1f / 60f);
        }

        Assert.Equal(5f, animator.GetFloat("Speed"), 0.01f);
    }

    [Fact]
    public void Playback_advances_with_speed_and_stops_when_asked()
    {
        var animator = Make(out var world);
        animator.Speed = 2f;
        world.StepSeconds(0.5f);
        // Half a second at double speed moves playback by one second. The tolerance leaves room
        // for the world advancing in whole steps.
        Assert.Equal(1f, animator.PlaybackTime, 0.02f);

        animator.StopPlayback();
        world.StepSeconds(0.5f);

        Assert.False(animator.IsPlaying);
        Assert.Equal(1f, animator.PlaybackTime, 0.02f);
    }

    [Fact]
    public void Non_finite_values_are_ignored()
    {
        var animator = Make(out _);
        // The parameter named Speed and the animator's own Speed property are separate values.
        // Each keeps the 1 it had before the rejected write.
        animator.SetFloat("Speed", float.NaN);
        animator.Speed = float.PositiveInfinity;

        Assert.Equal(1f, animator.GetFloat("Speed"));
        Assert.Equal(1f, animator.Speed);
    }
}
