/*
 * Exercises the gravity gun of one offline character: setting the carry distance, picking up,
 * dropping, freezing and turning a prop, and the ways a carry can end by itself. A test builds its
 * own GraviGunRange, usually calls Carry to start with a crate in hand, then taps or holds inputs,
 * steps frames and reads the state of the gun and crate. The gun pulls a separate carry point
 * towards a target ahead of the sight, and a joint ties the crate to that point. The crate
 * therefore trails the sight, which is why position checks come after many frames and allow a
 * tolerance.
 */
using System.Numerics;
using Sandlot.Engine.Diagnostics;
using Sandlot.Engine.Mathematics;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.WorldObjects;

namespace Sandlot.Game.Tests.WorldObjects;

public sealed class GraviGunTests
{
    /// <summary>
    /// Each held frame moves the distance by 0.1, clamped between 0 and the reach. From 3, ten
    /// frames of Plus give 4, while thirty would give 6 and stop at 5. One frame of Minus from 0.05
    /// stops at 0. With both buttons held, Plus wins, so ten frames again give 4.
    /// </summary>
    [Theory]
    [InlineData(3f, 5f, InputNames.Plus, 10, 4f)]
    [InlineData(3f, 5f, InputNames.Plus, 30, 5f)]
    [InlineData(0.05f, 5f, InputNames.Minus, 1, 0f)]
    [InlineData(3f, 5f, InputNames.Minus, 10, 2f)]
    [InlineData(3f, 5f, "Plus+Minus", 10, 4f)]
    public void Plus_and_minus_move_the_distance_a_tenth_per_frame_within_reach(float start, float reach, string held, int frames, float expected)
    {
        using var range = new GraviGunRange();
        range.Gun.max_distance = reach;
        range.Gun.distance = start;
        // "Plus+Minus" becomes two buttons held together; a name without a plus sign stays a
        // single entry.
        var buttons = held.Split('+');
        foreach (var button in buttons)
        {
            range.World.Input.PressButton(button);
        }

        range.Step(frames);
        foreach (var button in buttons)
        {
            range.World.Input.ReleaseButton(button);
        }

        // These extra frames show that the distance stops changing once the buttons are up.
        range.Step(3);
        Assert.Equal(expected, range.Gun.distance, 3);
    }

    /// <summary>
    /// The call takes effect at once, without a frame step, and uses the same limits: 4 + 3 = 7 is
    /// cut to 5, and 1 - 10 = -9 is raised to 0.
    /// </summary>
    [Theory]
    [InlineData(4f, 0.5f, 4.5f)]
    [InlineData(4f, 3f, 5f)]
    [InlineData(1f, -10f, 0f)]
    public void The_hud_distance_call_stays_within_reach(float start, float d, float expected)
    {
        using var range = new GraviGunRange();
        range.Gun.max_distance = 5f;
        range.Gun.distance = start;
        range.Gun.DistancePlus(d);
        Assert.Equal(expected, range.Gun.distance, 4);
    }

    [Fact]
    public void A_pick_up_holds_the_prop_on_the_carry_point_shows_the_buttons_and_lifts_it_with_the_sight()
    {
        using var range = new GraviGunRange();
        var crate = range.Crate(GraviGunRange.CrateOnGround);
        Assert.True(range.ButtonsHidden);
        Assert.False(range.Character.Controller.aiming);

        range.Press(InputNames.Fire);

        var gun = range.Gun;
        Assert.True(gun.take);
        Assert.False(gun.take_process);
        Assert.True(crate.local_take);
        Assert.Same(crate, gun.current_prop);
        Assert.Same(crate.rigidbody, gun.current_rigidbody);
        // The distance is taken from where the ray hits, not from the crate's centre: the centre
        // is at Z = 5 and the near face half a unit closer, at 4.5.
        Assert.Equal(4.5f, gun.distance, 2);
        Assert.Equal(GraviGun.PointName, gun.point!.SceneObject.Name);
        // Without a parent, the point is moved by its own rigid body instead of being dragged
        // along rigidly with the gun.
        Assert.Null(gun.point.Parent);
        Assert.Equal(new Vector3(20f, 0.5f, 4.5f), gun.point.Position, new Vector3Comparer(0.05f));
        Assert.Equal(crate.rigidbody!.Mass, gun.point_rig!.Mass);
        Assert.True(gun.point_joint!.IsConnected);
        Assert.True(range.ButtonsShown);

        range.Aim(GraviGunRange.SightStart + new Vector3(0f, 2f, 0f), Vector3.UnitZ);
        // The pull slows as the gap closes, so the crate gets 100 frames to settle. Its centre
        // ends at Y = 0.5 + 2 = 2.5, and at Z = 5 because it keeps its half-unit offset from the
        // point held at 4.5.
        range.Step(100);
        Assert.False(crate.rigidbody.IsKinematic);
        Assert.Equal(2.5f, crate.Transform.Position.Y, 0.15f);
        Assert.Equal(5f, crate.Transform.Position.Z, 0.15f);

        // Carrying makes the character aim.
        Assert.True(range.Character.Controller.aiming);
        Assert.Equal(0, range.Character.Log.Count(LogLevel.Error));
    }

    /// <summary>
    /// The speed is proportional to the gap. Carry lets the point settle first, so DistancePlus(2)
    /// opens a gap of 2 along Z and the point moves at 2 * 3 = 6; a gap of -1 pulls it back at -3.
    /// </summary>
    [Theory]
    [InlineData(2f, 6f)]
    [InlineData(0.5f, 1.5f)]
    [InlineData(-1f, -3f)]
    public void The_carry_point_is_pulled_at_three_times_its_gap_to_the_target(float gap, float speed)
    {
        using var range = new GraviGunRange();
        range.Carry(lift: 1f);
        var gun = range.Gun;
        gun.DistancePlus(gap);
        range.Step();

        var target = gun.camera!.Position + (gun.camera.Forward * gun.distance);
        var expected = (target - gun.point!.Position) * 3f;
        Assert.Equal(expected, gun.point_rig!.Velocity, new Vector3Comparer(1e-3f));
        Assert.Equal(speed, gun.point_rig.Velocity.Z, 0.05f);
        Assert.Equal(0f, gun.point_rig.Velocity.X, 0.05f);
    }

    /// <summary>
    /// A still sight must leave the crate within 0.1 of where it was let go. Swinging by 0.1 a
    /// frame for 20 frames moves the sight 2 units along X, and the crate must then fly on at least
    /// 0.5 in ten frames; the upper bound of 100 is deliberately loose.
    /// </summary>
    [Theory]
    [InlineData(0f, -0.1f, 0.1f)]
    [InlineData(0.1f, 0.5f, 100f)]
    public void Dropping_keeps_the_props_momentum_so_a_swinging_sight_throws_it(float swingPerFrame, float minTravel, float maxTravel)
    {
        using var range = new GraviGunRange();
        var crate = range.Carry(lift: 2f);
        var sight = GraviGunRange.SightStart + new Vector3(0f, 2f, 0f);
        for (var i = 0; i < 20; i++)
        {
            sight.X += swingPerFrame;
            range.Aim(sight, Vector3.UnitZ);
            range.Step();
        }

        // Read before the press, so that the comparison below shows the drop itself neither stops
        // the crate nor kicks it.
        var velocity = crate.rigidbody!.Velocity.X;
        range.Press(InputNames.Fire);
        var dropped = crate.Transform.Position.X;

        Assert.False(range.Gun.take);
        Assert.False(range.Gun.rotation);
        Assert.False(crate.local_take);
        Assert.False(crate.rigidbody.IsKinematic);
        Assert.False(range.Gun.point_joint!.IsConnected);
        Assert.True(range.ButtonsHidden);
        Assert.Equal(velocity, crate.rigidbody.Velocity.X, 0.5f);

        range.Step(10);
        var travel = crate.Transform.Position.X - dropped;
        Assert.InRange(travel, minTravel, maxTravel);
    }

    [Fact]
    public void Freezing_leaves_the_prop_hanging_kinematic_and_a_later_pick_up_frees_it()
    {
        using var range = new GraviGunRange();
        var crate = range.Carry(lift: 2f);
        // Rotate mode is switched on first so that the test can see freezing end it.
        range.Gun.SetRotation(true);
        range.Press(InputNames.Freeze);

        Assert.False(range.Gun.take);
        Assert.False(range.Gun.rotation);
        Assert.False(crate.local_take);
        Assert.True(crate.is_kinematic);
        Assert.True(crate.rigidbody!.IsKinematic);
        Assert.False(range.Gun.point_joint!.IsConnected);
        Assert.True(range.ButtonsHidden);
        var hanging = crate.Transform.Position;
        Assert.True(hanging.Y > 2f);
        range.Step(50);
        // Exact equality holds because a kinematic body is not moved by gravity.
        Assert.Equal(hanging, crate.Transform.Position);

        // No new aim is needed: the sight is still raised by 2 and level with the hanging crate.
        range.Press(InputNames.Fire);
        Assert.True(range.Gun.take);
        Assert.False(crate.is_kinematic);
        Assert.False(crate.rigidbody.IsKinematic);

        range.Press(InputNames.Fire);
        range.Step(100);
        // At rest on the ground the crate's centre is at 0.5, so 0.7 leaves a small margin.
        Assert.True(crate.Transform.Position.Y < 0.7f, $"the crate fell to the ground, y = {crate.Transform.Position.Y}");
    }

    /// <summary>
    /// Normally only the horizontal axis counts, at 2 degrees per unit. In rotate mode both count
    /// at 5 degrees per unit, with the horizontal one reversed, so (1, 0.5) gives -5 degrees about
    /// the sight's up and 2.5 about its right. The turns multiply from the left, so they act about
    /// the sight's axes and not the point's own.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 0.5f)]
    [InlineData(false, -0.5f, 1f)]
    [InlineData(true, 1f, 0.5f)]
    [InlineData(true, -0.5f, 1f)]
    public void The_look_input_turns_the_carry_point(bool rotateMode, float x, float y)
    {
        using var range = new GraviGunRange();
        range.Carry(lift: 1f);
        if (rotateMode)
        {
            range.Press(InputNames.Rotate);
        }

        Assert.Equal(rotateMode, range.Gun.rotation);
        var point = range.Gun.point!;
        var before = point.Rotation;
        range.World.Input.SetAxis(InputNames.MouseX, x);
        range.World.Input.SetAxis(InputNames.MouseY, y);
        range.Step();

        // The sight looks along +Z: its right is +X and its up is +Y.
        var expected = rotateMode
            ? MathEx.AngleAxis(-5f * x, Vector3.UnitY) * MathEx.AngleAxis(5f * y, Vector3.UnitX) * before
            : MathEx.AngleAxis(2f * x, Vector3.UnitY) * before;
        Assert.True(MathEx.Angle(expected, point.Rotation) < 0.05f, $"off by {MathEx.Angle(expected, point.Rotation)} degrees");
    }

    [Fact]
    public void Rotate_mode_holds_the_camera_and_the_look_angle_still()
    {
        // This test needs the real camera rig, so the gun keeps the rig's camera instead of the
        // range's sight.
        using var range = new GraviGunRange(ownSight: false);
        var character = range.Character;
        var rig = character.Rig;
        Assert.Same(range.Gun, rig.gravi_gun);
        Assert.Same(range.Gun, character.Controller.gravi_gun);
        Assert.Same(rig.cam, range.Gun.camera);

        range.Press(InputNames.Rotate);
        Assert.True(range.Gun.rotation);
        var (yaw, pitch) = (rig.lookAngle, character.Controller.V_LookAngle);
        range.World.Input.SetAxis(InputNames.MouseX, 1f);
        range.World.Input.SetAxis(InputNames.MouseY, 1f);
        range.Step(20);
        Assert.Equal(yaw, rig.lookAngle);
        Assert.Equal(pitch, character.Controller.V_LookAngle);

        // The mouse axes are still held at 1, so the angles changing now proves that the mode, not
        // missing input, kept them still.
        range.Press(InputNames.Rotate);
        Assert.False(range.Gun.rotation);
        range.Step(20);
        Assert.NotEqual(yaw, rig.lookAngle);
        Assert.NotEqual(pitch, character.Controller.V_LookAngle);
    }

    [Fact]
    public void A_prop_that_vanishes_while_carried_releases_the_gun()
    {
        using var range = new GraviGunRange();
        var crate = range.Carry(lift: 1f);
        range.Gun.SetRotation(true);
        range.World.Destroy(crate.SceneObject);
        // The steps let the destruction take effect and the gun notice that its prop is gone.
        range.Step(2);

        Assert.False(range.Gun.take);
        Assert.False(range.Gun.rotation);
        Assert.False(range.Gun.point_joint!.IsConnected);
        Assert.True(range.ButtonsHidden);

        // Fire now aims at nothing, and the gun goes on working.
        range.Press(InputNames.Fire);
        Assert.False(range.Gun.take);
        var next = range.Crate(GraviGunRange.CrateOnGround);
        // Carry had raised the sight by 1, so it must come back down to face a crate on the
        // ground.
        range.Aim(GraviGunRange.SightStart, Vector3.UnitZ);
        range.Press(InputNames.Fire);
        Assert.True(range.Gun.take);
        Assert.True(next.local_take);
        Assert.Equal(0, range.Character.Log.Count(LogLevel.Error));
    }

    [Fact]
    public void Switching_weapons_drops_the_prop_and_destroying_the_character_removes_the_carry_point()
    {
        using var range = new GraviGunRange();
        var crate = range.Carry(lift: 2f);
        range.Do(() =>
        {
            range.Weapons.AddWeapon(1);
            range.Weapons.ChangeWeapon(1);
        });
        range.Step();

        Assert.False(range.Gun.SceneObject.ActiveSelf);
        Assert.False(range.Gun.take);
        Assert.False(crate.local_take);
        Assert.False(crate.rigidbody!.IsKinematic);
        Assert.True(range.ButtonsHidden);
        range.Step(100);
        Assert.True(crate.Transform.Position.Y < 0.7f);

        // The reference is taken before the character goes. The carry point has no parent, so it
        // doesn't disappear with the character's hierarchy and has to be removed separately.
        var point = range.Gun.point!.SceneObject;
        range.World.Destroy(range.Character.Root);
        range.Step(2);
        Assert.True(point.IsDestroyed);
        Assert.Null(range.World.Find(GraviGun.PointName));
        Assert.Equal(0, range.Character.Log.Count(LogLevel.Error));
    }

    [Fact]
    public void Fire_at_something_that_is_no_prop_picks_nothing_up()
    {
        using var range = new GraviGunRange();
        var wall = new Engine.Scene.SceneObject(range.World, "Wall");
        wall.Transform.Position = new Vector3(20f, 0.5f, 4f);
        wall.AddComponent<Engine.Physics.BoxCollider>().Size = new Vector3(2f, 2f, 0.5f);
        // Kinematic, so the wall stays in the line of sight. Its near face is 3.75 units away,
        // nearer than the crate the gun can pick up in other tests, so distance is not what stops
        // the pick-up.
        wall.AddComponent<Engine.Physics.RigidBody>().IsKinematic = true;
        range.Press(InputNames.Fire);
        Assert.False(range.Gun.take);
        Assert.False(range.Gun.take_process);

        // Beyond reach the crate is not picked up either.
        range.World.Destroy(wall);
        // The crate's near face is 4.5 units away, just past this reach of 4.
        range.Gun.max_distance = 4f;
        range.Crate(GraviGunRange.CrateOnGround);
        range.Press(InputNames.Fire);
        Assert.False(range.Gun.take);
        Assert.Null(range.Gun.current_prop);
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        /// <summary>
        /// Compares the straight-line distance between the points, not each coordinate separately;
        /// a gap of exactly the tolerance still counts as equal.
        /// </summary>
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors that count as equal must share a hash code, and with a tolerance nearly equal
        /// ones could hash differently, so one constant serves them all.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }
}
