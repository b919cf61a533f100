/*
 * Tests a checkpoint course: one checkpoint shown at a time, an optional arrow aimed at it, and
 * all of them hidden after the last. The nested Course builds checkpoints, car and controller,
 * then steps the scene twice so the controller has started before a test looks at it. Tests set
 * the car's position, step the scene so the trigger entry is noticed, and compare the controller's
 * state, the active objects and the logged activations. Two tests use a bare SceneryWorld instead,
 * for a lone checkpoint and for a controller given no list.
 */
using System.Numerics;
using Sandlot.Engine.Physics;
using Sandlot.Game.Tests.Scenery;
using Sandlot.Game.Vehicles.Course;

namespace Sandlot.Game.Tests.Vehicles.Course;

public sealed class CheckpointCourseTests
{
    private sealed class Course : IDisposable
    {
        /// <summary>
        /// The checkpoints and the arrow must exist before the controller is created, because its
        /// initializer takes both.
        /// </summary>
        public Course(bool withArrow = true, int checkpoints = 3)
        {
            Points = new Checkpoint[checkpoints];
            for (var i = 0; i < checkpoints; i++)
            {
                // The checkpoints zigzag: 0 is at (0, 0, 10), 1 at (10, 0, 20) and 2 at (20, 0,
                // 10), so zones two units wide do not overlap.
                var obj = Scene.Object($"Checkpoint {i}", new Vector3(i * 10f, 0f, 10f + (10f * (i % 2))));
                var zone = obj.AddComponent<BoxCollider>();
                zone.Size = new Vector3(2f, 2f, 2f);
                zone.IsTrigger = true;
                Points[i] = obj.AddComponent<Checkpoint>();
            }

            if (withArrow)
            {
                Arrow = Scene.Object("Arrow", new Vector3(0f, 2f, 0f)).AddComponent<LookAtTargetController>();
            }

            // Starts 40 units short of the nearest zone's centre, so the first entry is one that a
            // test causes.
            Car = Scene.Body("Car", new Vector3(0f, 0f, -30f));
            Controller = Scene.Object("Course").AddComponent(new CheckpointController { CheckpointsList = Points, Arrow = Arrow });
            Scene.Step(2);
        }

        /// <summary>
        /// The initializer runs before the constructor body, which already builds its objects in
        /// this scene.
        /// </summary>
        public SceneryWorld Scene { get; } = new();

        public void Dispose() => Scene.Dispose();

        public Checkpoint[] Points { get; }

        public LookAtTargetController? Arrow { get; }

        public RigidBody Car { get; }

        public CheckpointController Controller { get; }

        /// <summary>
        /// A running total for the scene that is not reset here, so tests compare it with the sum
        /// of entries so far.
        /// </summary>
        public int Activations => Scene.LogLines("Activate");

        /// <summary>Puts the car inside a checkpoint's zone and leaves it there for a few frames.</summary>
        public void DriveInto(Checkpoint checkpoint, int frames = 5)
        {
            Car.Position = checkpoint.Transform.Position;
            Scene.Step(frames);
        }

        /// <summary>
        /// Null means that no checkpoint may be active: no point equals null, so each one is
        /// expected to be hidden.
        /// </summary>
        public void AssertOnlyActive(Checkpoint? active)
        {
            foreach (var point in Points)
            {
                Assert.True(point.SceneObject.ActiveSelf == (point == active), $"{point.Name} active: {point.SceneObject.ActiveSelf}");
            }
        }
    }

    [Fact]
    public void A_course_of_three_shows_one_checkpoint_at_a_time_in_order_with_the_arrow_on_it_and_hides_everything_after_the_last()
    {
        using var course = new Course();
        var points = course.Points;
        var arrow = course.Arrow!;

        course.AssertOnlyActive(points[0]);
        Assert.Same(points[0], course.Controller.CurrentCheckpoint);
        Assert.Same(points[0].Transform, arrow.Target);
        Assert.Equal(0, course.Controller.CheckpointId);

        // The last checkpoint is still hidden, so standing in its place neither logs an activation
        // nor skips ahead.
        course.DriveInto(points[2]);
        course.AssertOnlyActive(points[0]);
        Assert.Equal(0, course.Activations);

        // Stops before the last checkpoint, since each pass expects a points[i + 1] to follow.
        for (var i = 0; i < 2; i++)
        {
            // Staying inside for several frames counts once.
            course.DriveInto(points[i]);
            Assert.Equal(i + 1, course.Activations);
            Assert.Equal(i + 1, course.Controller.CheckpointId);
            course.AssertOnlyActive(points[i + 1]);
            Assert.Same(points[i + 1], course.Controller.CurrentCheckpoint);
            Assert.Same(points[i + 1].Transform, arrow.Target);
            // The target is already set, but the arrow turns over time, so it gets 100 frames
            // before its angle is checked.
            course.Scene.Step(100);
            Assert.True(SceneryWorld.AngleTo(arrow.Transform, points[i + 1].Transform.Position) < 0.5f, "the arrow turns to the next checkpoint");
        }

        course.DriveInto(points[2]);
        Assert.Equal(3, course.Activations);
        course.AssertOnlyActive(null);
        Assert.False(arrow.SceneObject.ActiveSelf);
        // At the end the id equals the number of checkpoints, 3, while the current checkpoint
        // stays the last one and does not become null.
        Assert.Same(points[2], course.Controller.CurrentCheckpoint);
        Assert.Equal(3, course.Controller.CheckpointId);

        // The finished course no longer listens: a scene that shows the last checkpoint again only gets its log line.
        course.Car.Position = new Vector3(0f, 0f, -30f);
        // The car has to be seen outside first, so that driving in below counts as a fresh entry.
        course.Scene.Step(3);
        points[2].SceneObject.SetActive(true);
        course.DriveInto(points[2]);
        Assert.Equal(4, course.Activations);
        Assert.Equal(3, course.Controller.CheckpointId);
        Assert.False(arrow.SceneObject.ActiveSelf);
        Assert.Equal(0, course.Scene.Errors);
    }

    [Fact]
    public void A_checkpoint_raises_its_callback_for_every_entry_and_logs_even_with_nobody_listening()
    {
        using var scene = new SceneryWorld();
        var obj = scene.Object("Checkpoint", new Vector3(0f, 0f, 10f));
        obj.AddComponent<SphereCollider>().IsTrigger = true;
        var checkpoint = obj.AddComponent<Checkpoint>();
        var car = scene.Body("Car", new Vector3(0f, 0f, -10f));
        scene.Step(2);

        car.Position = obj.Transform.Position;
        scene.Step(3);
        Assert.Equal(1, scene.LogLines("Activate"));

        var calls = 0;
        checkpoint.CheckpointActivated += () => calls++;
        // Leaving and coming back makes a second entry. The listener was added after the first, so
        // it counts 1 while the log counts 2.
        car.Position = new Vector3(0f, 0f, -10f);
        scene.Step(3);
        car.Position = obj.Transform.Position;
        scene.Step(3);

        Assert.Equal(1, calls);
        Assert.Equal(2, scene.LogLines("Activate"));
    }

    [Fact]
    public void A_course_with_an_empty_list_changes_nothing_at_start()
    {
        using var scene = new SceneryWorld();
        var arrow = scene.Object("Arrow").AddComponent<LookAtTargetController>();
        var stray = scene.Object("Checkpoint").AddComponent<Checkpoint>();
        // The list is left at its default, so there is no first checkpoint: the id stays 0 and the
        // arrow keeps its null target and stays visible.
        var controller = scene.Object("Course").AddComponent(new CheckpointController { Arrow = arrow });

        scene.Step(10);

        Assert.Null(controller.CurrentCheckpoint);
        Assert.Equal(0, controller.CheckpointId);
        Assert.Null(arrow.Target);
        Assert.True(arrow.SceneObject.ActiveSelf);
        Assert.True(stray.SceneObject.ActiveSelf);
        Assert.Equal(0, scene.Errors);
    }

    [Fact]
    public void A_course_without_an_arrow_still_runs_to_the_end()
    {
        // The controller gets a null arrow, so each advance, and the end where the arrow would be
        // hidden, must work without one.
        using var course = new Course(withArrow: false, checkpoints: 2);

        course.DriveInto(course.Points[0]);
        course.AssertOnlyActive(course.Points[1]);
        course.DriveInto(course.Points[1]);

        course.AssertOnlyActive(null);
        Assert.Equal(2, course.Controller.CheckpointId);
        Assert.Equal(0, course.Scene.Errors);
    }
}
