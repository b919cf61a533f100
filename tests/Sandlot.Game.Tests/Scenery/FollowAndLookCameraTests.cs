/*
 * Checks three scenery behaviours: an object that turns to face a target, a camera that follows
 * one and a camera that drifts between random goals. Each test places objects in an empty
 * SceneryWorld, steps it at 0.02 s a frame and compares the transforms with values worked out by
 * hand. Smooth motion is measured from the state after a first step, so the expected share applies
 * to exactly one further step. The drifting camera is checked against a second random source with
 * the same seed.
 */
using System.Numerics;
using Sandlot.Engine.Mathematics;
using Sandlot.Engine.Random;
using Sandlot.Game.Scenery;
using Sandlot.Game.Vehicles.Course;

namespace Sandlot.Game.Tests.Scenery;

public sealed class FollowAndLookCameraTests
{
    [Fact]
    public void The_arrow_turns_a_damping_times_frame_time_share_of_the_way_each_frame_until_it_points_at_the_target()
    {
        using var scene = new SceneryWorld();
        var target = scene.Object("Target", new Vector3(10f, 0f, 0f));
        var arrow = scene.Object("Arrow").AddComponent(new LookAtTargetController { Target = target.Transform });
        scene.Step(1);
        var before = SceneryWorld.AngleTo(arrow.Transform, target.Transform.Position);
        // The target starts 90 degrees off to the side, so an angle still above 60 proves the
        // arrow did not snap.
        Assert.True(before > 60f, $"still {before} degrees off after the first frame");

        scene.Step(1);

        // With a damping of 6, one frame covers 6 × 0.02 = 0.12 of the angle and leaves 0.88 of
        // it. After 100 more frames the remainder is a few millionths, well under the limit below.
        Assert.Equal(before * (1f - (6f * SceneryWorld.FrameTime)), SceneryWorld.AngleTo(arrow.Transform, target.Transform.Position), 2);
        scene.Step(100);
        Assert.True(SceneryWorld.AngleTo(arrow.Transform, target.Transform.Position) < 0.01f);
    }

    [Fact]
    public void A_sharp_arrow_snaps_to_its_target_and_one_without_a_target_stays_put()
    {
        using var scene = new SceneryWorld();
        var target = scene.Object("Target", new Vector3(-3f, 4f, -5f));
        var sharp = scene.Object("Sharp").AddComponent(new LookAtTargetController { Target = target.Transform, smooth = false });
        // The idle one gets a rotation of its own, so a reset to the identity would show up as
        // well as a turn.
        var idle = scene.Object("Idle", new Vector3(1f, 1f, 1f), MathEx.Euler(0f, 33f, 0f)).AddComponent<LookAtTargetController>();

        scene.Step(1);

        Assert.True(SceneryWorld.AngleTo(sharp.Transform, target.Transform.Position) < 0.01f);
        Assert.Equal(MathEx.Euler(0f, 33f, 0f), idle.Transform.Rotation);
        Assert.Equal(0, scene.Errors);
    }

    [Fact]
    public void The_follow_camera_closes_a_fixed_share_of_the_gap_each_step_and_ends_level_facing_the_targets_way()
    {
        using var scene = new SceneryWorld();
        // Pitched up: the camera takes only the flat part of the heading.
        var target = scene.Object("Target", new Vector3(10f, 2f, -4f), MathEx.Euler(-30f, 90f, 0f));
        var camera = scene.Object("Camera").AddComponent(new FollowTargetCamera { Target = target.Transform });
        // A yaw of 90 degrees faces +X, so once the pitch of -30 is dropped the heading is level
        // along X.
        var level = MathEx.LookRotation(Vector3.UnitX, Vector3.UnitY);
        scene.Step(1);
        var position = camera.Transform.Position;
        var turn = MathEx.Angle(camera.Transform.Rotation, level);

        scene.Step(1);

        // 5 × 0.02: a tenth of the way per step, for both position and turn.
        var expected = position + ((target.Transform.Position - position) * 0.1f);
        Assert.True(Vector3.Distance(expected, camera.Transform.Position) < 1e-4f, $"at {camera.Transform.Position}, expected {expected}");
        Assert.Equal(turn * 0.9f, MathEx.Angle(camera.Transform.Rotation, level), 2);

        // Each step leaves 0.9 of the gap, so after 300 steps nothing measurable remains of a
        // start about 11 units away.
        scene.Step(300);
        Assert.True(Vector3.Distance(target.Transform.Position, camera.Transform.Position) < 1e-3f);
        Assert.True(MathEx.Angle(camera.Transform.Forward, Vector3.UnitX) < 0.01f);
        Assert.True(MathEx.Angle(camera.Transform.Up, Vector3.UnitY) < 0.01f);
    }

    [Fact]
    public void Without_a_target_the_follow_camera_stays_put_and_the_drifting_camera_drifts_without_turning()
    {
        using var scene = new SceneryWorld();
        var turned = MathEx.Euler(0f, 70f, 0f);
        var follow = scene.Object("Follow", new Vector3(2f, 3f, 4f), turned).AddComponent<FollowTargetCamera>();
        var drift = scene.Object("Drift", new Vector3(-5f, 1f, 8f), turned).AddComponent<MoveCam>();

        // Neither camera has a target here: the drifting one must still move, but with nothing to
        // look at it must keep its starting rotation.
        scene.Step(200);

        Assert.Equal(new Vector3(2f, 3f, 4f), follow.Transform.Position);
        Assert.Equal(turned, follow.Transform.Rotation);
        Assert.NotEqual(drift.originalPos, drift.Transform.Position);
        Assert.True(MathEx.Angle(turned, drift.Transform.Rotation) < 0.01f);
        Assert.Equal(0, scene.Errors);
    }

    [Fact]
    public void The_drifting_camera_wanders_between_whole_unit_goals_near_its_start_looking_at_its_object()
    {
        const ulong seed = 7;
        using var scene = new SceneryWorld(seed);
        var start = new Vector3(3f, 4f, -6f);
        var focus = scene.Object("Focus", new Vector3(0f, 0f, 10f));
        var cam = scene.Object("Menu Camera", start).AddComponent(new MoveCam { lookAt = focus.Transform });
        scene.Step(1);

        Assert.Same(cam.Transform, cam.camTransform);
        Assert.Equal(start, cam.originalPos);
        // The same seed replays the camera's draws: a, b, c per goal, in that order.
        var draws = new RandomSource(seed);
        // Each call advances the replayed source by three draws, so it must run exactly once per
        // new goal; an extra or missing call would put every later comparison out of step.
        Vector3 NextGoal()
        {
            var a = draws.Range(-2, 2);
            var b = draws.Range(-2, 2);
            var c = draws.Range(-1, 1);
            return start + new Vector3(a, b, c);
        }

        Assert.Equal(NextGoal(), cam.randomPos);
        var goals = new HashSet<Vector3> { cam.randomPos };
        var changes = 0;
        for (var frame = 0; frame < 3000; frame++)
        {
            // The goal is read before the step, because the camera may replace it during that
            // step.
            var goal = cam.randomPos;
            scene.Step(1);
            var look = SceneryWorld.AngleTo(cam.Transform, focus.Transform.Position);
            Assert.True(look < 0.05f, $"frame {frame}: looks {look} degrees off");
            // A goal is kept while the camera ends the frame at least 0.5 away from it. Once
            // closer, the camera must have drawn the next one within the same frame.
            if (Vector3.Distance(cam.Transform.Position, goal) >= 0.5f)
            {
                Assert.Equal(goal, cam.randomPos);
                continue;
            }

            changes++;
            Assert.Equal(NextGoal(), cam.randomPos);
            goals.Add(cam.randomPos);
            var offset = cam.randomPos - start;
            // The upper bound of a whole-number range is left out, so Range(-2, 2) gives -2 to 1
            // and Range(-1, 1) gives -1 or 0.
            Assert.InRange(offset.X, -2f, 1f);
            Assert.InRange(offset.Y, -2f, 1f);
            Assert.InRange(offset.Z, -1f, 0f);
        }

        // Changes count each draw, even one that repeats an earlier goal, while the set holds only
        // different ones. Together they rule out a camera that gets stuck or alternates between a
        // few points.
        Assert.True(changes >= 10, $"only {changes} new goals");
        Assert.True(goals.Count >= 4, $"only {goals.Count} different goals");
        Assert.Equal(start, cam.originalPos);
    }
}
