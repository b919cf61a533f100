/*
 * Covers the player's camera: the yaw it takes from the spawn point, its smoothed turning, the
 * crouch height of its pivot and the way walls push it in. Tests of turning and crouching drive an
 * offline character through its input axes and read the rig frame by frame. Tests of walls use
 * WallRig, a small tree without a character, where the only thing measured is the camera's
 * distance behind the pivot. Most limits are tied to frames of 1/60 s, so changing the step length
 * changes the expected numbers.
 */
using System.Numerics;
using Sandlot.Engine.Diagnostics;
using Sandlot.Engine.Mathematics;
using Sandlot.Engine.Physics;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Testing;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Player;
using Sandlot.Game.Player.Camera;

namespace Sandlot.Game.Tests.Player;

public sealed class CameraRigTests
{
    private const float Fps60 = 1f / 60f;

    /// <summary>
    /// Stands in for a gravity gun that holds a prop and is turning it, by answering true to both
    /// questions the rig can ask.
    /// </summary>
    private sealed class Rotating : IRotationMode
    {
        public bool rotation => true;

        public bool take => true;
    }

    /// <summary>Yaw (about world up) of the rig root, in degrees within (−180, 180].</summary>
    private static float RootYaw(FreeLookCam rig) => MathEx.ToEuler(rig.Transform.Rotation).Y;

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(180f)]
    [InlineData(-135f)]
    public void A_new_character_looks_and_walks_the_way_its_spawn_point_faces(float spawnYaw)
    {
        using var character = new OfflineCharacter(facing: MathEx.Euler(0f, spawnYaw, 0f));
        // Angles are compared by their difference, so a yaw of 180 read back as −180 still counts
        // as equal.
        Assert.Equal(0f, MathEx.DeltaAngle(spawnYaw, RootYaw(character.Rig)), 1);
        character.Step(20);
        Assert.Equal(0f, MathEx.DeltaAngle(spawnYaw, character.Yaw), 1);

        var start = character.Root.Transform.Position;
        character.World.Input.SetAxis(InputNames.Vertical, 1f);
        character.Step(30);
        var moved = character.Root.Transform.Position - start;
        var ahead = Vector3.Transform(Vector3.UnitZ, MathEx.Euler(0f, spawnYaw, 0f));
        // The dot product counts only the distance covered along the spawn direction, so sliding
        // sideways or walking backwards cannot reach 1.5.
        Assert.True(Vector3.Dot(moved, ahead) > 1.5f, $"walked {moved} instead of along {ahead}");
        Assert.Equal(0f, MathEx.DeltaAngle(spawnYaw, character.Yaw), 1);
        Assert.Equal(0, character.Log.Count(LogLevel.Error));
    }

    [Fact]
    public void A_steady_horizontal_look_input_builds_up_to_the_turn_speed_and_settles_back_to_zero()
    {
        using var character = new OfflineCharacter();
        var rig = character.Rig;
        var input = character.World.Input;
        var rates = new List<float>();
        // Adds the change of lookAngle in each frame to rates, which keeps growing over all the
        // runs, so the last entry is always the newest turn speed in degrees per frame.
        void Run(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                var before = rig.lookAngle;
                character.World.Step(1, Fps60);
                rates.Add(rig.lookAngle - before);
            }
        }

        input.SetAxis(InputNames.MouseX, 1f);
        Run(6);
        // The settled speed is 1.5 degrees per frame. After six frames, 0.1 s, it must be past
        // half of that, 0.75, and must not have overshot.
        Assert.InRange(rates[^1], 0.5f * 1.5f, 1.5f);
        for (var i = 1; i < rates.Count; i++)
        {
            Assert.True(rates[i] > rates[i - 1], "the rate builds up");
        }

        Run(30);
        Assert.Equal(1.5f, rates[^1], 0.02f);
        // DeltaAngle from zero wraps lookAngle into the half-turn range that RootYaw reports, so
        // the two can be compared.
        Assert.Equal(MathEx.DeltaAngle(0f, rig.lookAngle), RootYaw(rig), 0.05f);

        input.SetAxis(InputNames.MouseX, 0f);
        Run(6);
        // Letting go mirrors the start: within 0.1 s the speed falls below 0.75 without turning
        // negative, which would swing the view back.
        Assert.InRange(rates[^1], 0f, 0.5f * 1.5f);
        Run(30);
        Assert.Equal(0f, rates[^1], 0.02f);
    }

    [Fact]
    public void While_the_gravity_gun_turns_a_prop_the_rig_keeps_its_yaw_and_pitch()
    {
        using var character = new OfflineCharacter();
        var rig = character.Rig;
        var input = character.World.Input;
        input.SetAxis(InputNames.MouseX, 1f);
        input.SetAxis(InputNames.MouseY, -1f);
        character.World.Step(20, Fps60);
        var yaw = rig.lookAngle;
        var rotation = rig.Transform.Rotation;
        var pitch = rig.pivot!.LocalRotation;
        var look = character.Controller.V_LookAngle;
        // Yaw and look must have left zero first, or the equality checks below could pass on a rig
        // that never moved.
        Assert.NotEqual(0f, yaw);
        Assert.NotEqual(0f, look);

        rig.gravi_gun = new Rotating();
        // The axes are reversed, so a rig still listening would visibly turn. Yaw, rotation and
        // pitch are compared exactly, which also rules out a leftover of the earlier smoothed
        // turn. The controller's own look angle must still change, because only the rig is held.
        input.SetAxis(InputNames.MouseX, -1f);
        input.SetAxis(InputNames.MouseY, 1f);
        character.World.Step(20, Fps60);

        Assert.NotEqual(look, character.Controller.V_LookAngle);
        Assert.Equal(yaw, rig.lookAngle);
        Assert.Equal(rotation, rig.Transform.Rotation);
        Assert.Equal(pitch, rig.pivot.LocalRotation);
    }

    [Fact]
    public void Crouching_lowers_the_pivot_by_a_sixth_of_the_gap_per_frame_at_60_fps()
    {
        using var character = new OfflineCharacter();
        var pivot = character.Rig.pivot!;
        character.World.Step(1, Fps60);
        var x = pivot.LocalPosition.X;
        Assert.Equal(1.75f, pivot.LocalPosition.Y, 4);

        character.Controller.crouching = true;
        // The gap starts at 0.65 and keeps five sixths each frame: 0.5417, 0.4514, 0.3762, which
        // puts the pivot at 1.6417, 1.5514 and 1.4762. The sideways offset must stay exactly as it
        // was.
        var gap = 1.75f - 1.1f;
        for (var i = 0; i < 3; i++)
        {
            character.World.Step(1, Fps60);
            gap *= 5f / 6f;
            Assert.Equal(1.1f + gap, pivot.LocalPosition.Y, 4);
            Assert.Equal(x, pivot.LocalPosition.X);
        }

        character.World.Step(120, Fps60);
        Assert.Equal(1.1f, pivot.LocalPosition.Y, 3);

        character.Controller.crouching = false;
        character.World.Step(120, Fps60);
        Assert.Equal(1.75f, pivot.LocalPosition.Y, 3);
        Assert.Equal(x, pivot.LocalPosition.X);
    }

    /// <summary>A bare rig: root at the origin, pivot 1.75 up looking along +Z, camera 3 behind it.</summary>
    private sealed class WallRig : IDisposable
    {
        private readonly TestWorld _test = new("rig", frameTime: Fps60);

        public WallRig()
        {
            using (World.BeginConstruction())
            {
                var root = new SceneObject(World, "Rig");
                var pivot = new SceneObject(World, "Pivot", root.Transform);
                pivot.Transform.LocalPosition = new Vector3(0f, 1.75f, 0f);
                Camera = new SceneObject(World, "Camera", pivot.Transform).Transform;
                Camera.LocalPosition = new Vector3(0f, 0f, -3f);
                Camera.SceneObject.AddComponent<Engine.Rendering.Camera>();
                Orbit = root.AddComponent<CameraOrbitMy>();
                Clip = root.AddComponent<ProtectCameraFromWallClip>();
                // The orbit is handed over inside the construction scope, so the clip component
                // already has it when the first frame runs.
                Clip.p = Orbit;
            }

            Step();
        }

        public World World => _test.World;

        public MemoryLogSink Log => _test.Log;

        public Transform Camera { get; }

        public CameraOrbitMy Orbit { get; }

        public ProtectCameraFromWallClip Clip { get; }

        /// <summary>
        /// The camera sits on the pivot's negative Z axis, so the sign is turned to give a positive
        /// distance.
        /// </summary>
        public float Distance => -Camera.LocalPosition.Z;

        public void Step(int frames = 1) => _test.Step(frames);

        public void Dispose() => _test.Dispose();

        /// <summary>A thin wall across the line from pivot to camera, its near face 1.4 behind the pivot.</summary>
        public SceneObject Wall(string? tag = null, bool body = false)
        {
            var wall = new SceneObject(World, "Wall") { Tag = tag ?? "Untagged" };
            // The centre is 1.5 behind the pivot and the wall is 0.2 thick, which puts the near
            // face at 1.4, the distance the tests expect.
            wall.Transform.Position = new Vector3(0f, 1.75f, -1.5f);
            if (body)
            {
                wall.AddComponent<RigidBody>().IsKinematic = true;
            }

            wall.AddComponent<BoxCollider>().Size = new Vector3(4f, 4f, 0.2f);
            return wall;
        }
    }

    [Fact]
    public void A_wall_brings_the_camera_in_quickly_and_lets_it_back_out_slowly()
    {
        using var rig = new WallRig();
        Assert.Equal(3f, rig.Clip.originalDist, 4);
        Assert.Equal(3f, rig.Distance, 4);

        var wall = rig.Wall();
        rig.Step(3);
        Assert.True(rig.Clip.protecting);
        // The way in is 1.6 long, from 3 to 1.4, so more than half way in three frames means
        // nearer than 2.2.
        Assert.True(rig.Distance < 3f - (0.5f * 1.6f), $"after 0.05 s the camera is more than half way in, at {rig.Distance}");
        rig.Step(9);
        Assert.Equal(1.4f, rig.Distance, 0.05f);
        rig.Step(30);
        Assert.Equal(1.4f, rig.Distance, 0.01f);

        wall.SetActive(false);
        rig.Step(3);
        Assert.False(rig.Clip.protecting);
        // On the way out the same three frames may cover less than a tenth of the 1.6, so the
        // camera stays under 1.56. After 24 frames it must be past 2.2 but short of 2.99, which
        // shows a slow return rather than a late jump.
        Assert.True(rig.Distance < 1.4f + (0.1f * 1.6f), $"after 0.05 s the camera has barely moved back, at {rig.Distance}");
        rig.Step(21);
        Assert.InRange(rig.Distance, 1.4f + (0.5f * 1.6f), 2.99f);
        rig.Step(60);
        Assert.Equal(3f, rig.Distance, 0.02f);
        Assert.Equal(0, rig.Log.Count(LogLevel.Error));
    }

    /// <summary>
    /// The expected distance is 3 minus the offset, held at 0.5 or more. An offset of 2.5 lands
    /// exactly on the limit, 2.6 would give 0.4, and 5 would put the camera in front of the pivot.
    /// </summary>
    [Theory]
    [InlineData(0f, 3f)]
    [InlineData(1f, 2f)]
    [InlineData(2.5f, 0.5f)]
    [InlineData(2.6f, 0.5f)]
    [InlineData(5f, 0.5f)]
    public void With_no_obstacle_the_aim_offset_pulls_the_camera_in_but_not_nearer_than_half_a_unit(float offset, float expected)
    {
        using var rig = new WallRig();
        rig.Orbit.cameraPositionOffset_current = offset;
        rig.Step(120);
        Assert.False(rig.Clip.protecting);
        Assert.Equal(expected, rig.Distance, 0.01f);
        // Clearing Z leaves X and Y to compare, so the offset may move the camera along its own
        // line only.
        Assert.Equal(Vector3.Zero, rig.Camera.LocalPosition with { Z = 0f });
    }

    [Theory]
    [InlineData(Tags.Player, 3f)]
    [InlineData(Tags.Prop, 1.4f)]
    [InlineData("Untagged", 1.4f)]
    public void Only_bodies_tagged_player_never_push_the_camera_in(string tag, float expected)
    {
        using var rig = new WallRig();
        // The wall carries a body here because the exemption is about tagged bodies. All three
        // cases share one shape and place, so the tag alone decides between 3 and 1.4.
        rig.Wall(tag, body: true);
        rig.Step(60);
        Assert.Equal(expected, rig.Distance, 0.02f);
    }

    [Fact]
    public void The_characters_own_body_around_the_pivot_does_not_block_the_probe()
    {
        using var rig = new WallRig();
        var own = new SceneObject(rig.World, "Character") { Tag = Tags.Player };
        own.Transform.Position = new Vector3(0f, 1.5f, 0f);
        own.AddComponent<RigidBody>().IsKinematic = true;
        own.AddComponent<CapsuleCollider>();
        own.GetComponent<CapsuleCollider>()!.Height = 3f;
        // An untagged wall stands behind the player's capsule, so skipping the capsule must not
        // end the probe: the camera still has to stop at 1.4.
        rig.Wall();
        rig.Step(60);
        Assert.True(rig.Clip.protecting);
        Assert.Equal(1.4f, rig.Distance, 0.02f);
    }
}
