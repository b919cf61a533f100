using System.Numerics;
using Sandlot.Engine.Animation;
using Sandlot.Engine.Audio;
using Sandlot.Engine.Audio.Synth;
using Sandlot.Engine.Mathematics;
using Sandlot.Engine.Networking;
using Sandlot.Engine.Networking.Sync;
using Sandlot.Engine.Physics;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Ui;
using Sandlot.Game.Content.Weapons;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Player;
using Sandlot.Game.Player.Camera;
using Sandlot.Game.Weapons;
using Sandlot.Game.WorldObjects;

namespace Sandlot.Game.Content.Player;

/// <summary>
/// The character "MyPlayer": a body with frozen rotation and a capsule, its controller, health, look sync and
/// weapons, a posed figure, a name plate for the others and a third-person camera rig for the owner.
/// </summary>
public static class MyPlayerTemplate
{
    public const string CameraRigName = "Free Look Camera Rig";
    public const string NamePlateName = "NickName";

    /// <summary>How far the gravity gun reaches from the camera, which sits a few units behind the character.</summary>
    public const float GraviGunReach = 12f;

    /// <summary>
    /// Animation parameters the controller, the health and the weapons write, and the others see. "attack" is not among
    /// them: each copy sets it from the shots it replays from the weapons' own stream.
    /// </summary>
    public static readonly string[] SyncedParameters = ["h", "v", "aiming", "crouching", "MType_Move", "MType_Attack", "MType_Reload", "bSpeed", "reload", "death"];

    /// <summary>
    /// Where rockets and grenades leave: ahead of the right shoulder, on the body rather than the arm, so the place does not
    /// follow the arm's pose (which still hangs down on the frame aiming starts). It is clear of the capsule, because a
    /// projectile goes off on the first collider it meets, its shooter's included.
    /// </summary>
    private static SceneObject LaunchPoint(SceneObject root, string name)
    {
        var point = new SceneObject(root.World, name, root.Transform);
        point.Transform.LocalPosition = new Vector3(0.3f, 1.45f, 0.8f);
        return point;
    }

    /// <summary>Registered reusable: a respawn's destroyed character is kept and the next one is that tree again, so respawning builds nothing.</summary>
    public static void Register(World world) => world.Templates.Register(TemplateNames.MyPlayer, Build, reusable: true);

    private static SceneObject Build(World world)
    {
        var root = new SceneObject(world, TemplateNames.MyPlayer) { Tag = Tags.Player };
        var view = root.AddComponent<NetworkView>();
        var body = root.AddComponent<RigidBody>();
        body.Mass = 70f;
        body.UseGravity = false;
        body.Interpolate = true;
        body.Constraints = RigidBodyConstraints.FreezeRotation;
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.35f;
        capsule.Height = 1.8f;
        capsule.Center = new Vector3(0f, 0.92f, 0f);
        capsule.Material = new PhysicsMaterial(0f, 0f) { FrictionCombine = FrictionCombine.Minimum };
        var animator = Animator(root);
        var audio = root.AddComponent<AudioSource>();
        root.AddComponent<Game.Player.Character.Footsteps>().source = audio;
        var health = root.AddComponent<PlayerManager>();
        var controller = root.AddComponent<PlayerMyController>();
        root.AddComponent<V_LookSync>().player_controller = controller;
        var pose = CharacterModel.Build(root);
        var hand = new SceneObject(world, "WeaponHolder", pose.rightArm).Transform;
        hand.LocalPosition = new Vector3(0f, -0.56f, 0.06f);
        hand.LocalRotation = MathEx.Euler(85f, 0f, 0f);
        var weapons = root.AddComponent<WeaponManager>();
        weapons.weapons = WeaponModels.Build(hand);
        weapons.FlameThrower = weapons.weapons[8];
        weapons.MachineGun = weapons.weapons[9];
        weapons.GrenadeLauncher = weapons.weapons[10];
        weapons.rpg_point = LaunchPoint(root, "RPG Point");
        weapons.grenadelauncher_point = LaunchPoint(root, "Grenade Launcher Point");
        weapons.FlameThrowerFlame = ShotEffects.Flame(WeaponModels.Muzzle(weapons.FlameThrower, 0.6f));
        weapons.hit_particle = ShotEffects.HitParticle;
        weapons.blood_particle = ShotEffects.BloodParticle;
        foreach (var weapon in weapons.weapons)
        {
            weapon.ownerView = view;
        }

        root.AddComponent<TransformSync>();
        root.AddComponent<AnimatorSync>().Parameters = SyncedParameters;

        var rig = CameraRig(root, controller);
        var graviGun = weapons.weapons[0].SceneObject.AddComponent<GraviGun>();
        graviGun.hum = weapons.weapons[0].SceneObject.AddComponent<AudioSource>();
        graviGun.hum.Volume = 0.7f;
        graviGun.camera = rig.cam;
        graviGun.max_distance = GraviGunReach;
        GraviGunLook(graviGun);
        rig.gravi_gun = graviGun;
        controller.gravi_gun = graviGun;
        health.camera = rig.SceneObject;
        health.look_camera = rig.cam;
        health.death_audio = SoundBank.Shared[SoundNames.Death];
        health.nick_name = NamePlate(root);
        health.weapon_manager = weapons;
        health.damage_caps = DamageLimits.Caps;
        health.audio_source = audio;

        controller.animator = animator;
        controller.weapon_manager = weapons;
        controller.capsule_collider = capsule;
        controller.camera_orbit = rig.SceneObject.GetComponent<CameraOrbitMy>();
        return root;
    }

    private static Animator Animator(SceneObject root)
    {
        var animator = root.AddComponent<Animator>();
        foreach (var name in new[] { "h", "v", "MType_Move", "MType_Attack", "MType_Reload", "bSpeed" })
        {
            animator.AddFloat(name);
        }

        foreach (var name in new[] { "aiming", "crouching", "attack", "reload", "death" })
        {
            animator.AddBool(name);
        }

        animator.AddTrigger("Damaged");
        return animator;
    }

    private static FreeLookCam CameraRig(SceneObject root, PlayerMyController controller)
    {
        var world = root.World;
        var rigObject = new SceneObject(world, CameraRigName, root.Transform);
        var pivot = new SceneObject(world, "Pivot", rigObject.Transform);
        // Over the right shoulder, so the crosshair in the middle of the screen is not hidden by the character.
        pivot.Transform.LocalPosition = new Vector3(0.85f, 1.75f, 0f);
        var cameraObject = new SceneObject(world, "Main Camera", pivot.Transform) { Tag = Tags.MainCamera };
        cameraObject.Transform.LocalPosition = new Vector3(0f, 0f, -3.4f);
        // A slight downward look keeps the character's head under the crosshair.
        cameraObject.Transform.LocalRotation = Engine.Mathematics.MathEx.Euler(7f, 0f, 0f);
        var camera = cameraObject.AddComponent<Engine.Rendering.Camera>();
        camera.FieldOfView = 60f;

        var orbit = rigObject.AddComponent<CameraOrbitMy>();
        orbit.camera_PositionOffset_normal = 0f;
        orbit.camera_PositionOffset_aiming = 1.4f;
        var look = rigObject.AddComponent<FreeLookCam>();
        look.target = root.Transform;
        look.updateType = UpdateType.LateUpdate;
        look.moveSpeed = 18f;
        look.z = controller;
        look.cam = cameraObject.Transform;
        look.pivot = pivot.Transform;
        var clip = rigObject.AddComponent<ProtectCameraFromWallClip>();
        clip.p = orbit;
        rigObject.SetActive(false);
        return look;
    }

    private static SceneObject NamePlate(SceneObject root)
    {
        var plate = UiBuilder.WorldCanvas(root.World, NamePlateName, root.Transform, new Vector2(240f, 40f), 0.01f);
        plate.MinWorldScale = 0.6f;
        var canvas = plate.SceneObject;
        canvas.Transform.LocalPosition = new Vector3(0f, 2.25f, 0f);
        canvas.AddComponent<NickName>();
        var label = UiBuilder.Label(canvas, "Name", string.Empty, 26f, Engine.Gui.TextAnchor.MiddleCenter);
        label.Rect!.Stretch();
        label.Color = new Color(1f, 1f, 1f);
        label.OutlineWidth = 2f;
        label.OutlineColor = new Color(0f, 0f, 0f, 0.9f);
        canvas.SetActive(false);
        return canvas;
    }

    /// <summary>The beam from the gravity gun to what it carries: a cyan core in a wide, faint glow.</summary>
    private static void GraviGunLook(GraviGun gun)
    {
        var beam = new SceneObject(gun.World, "Beam", gun.Transform);
        var glow = beam.AddComponent<Engine.Rendering.LineRenderer>();
        glow.Width = 0.28f;
        glow.Color = new Engine.Mathematics.Color(0.35f, 0.85f, 1f, 0.22f);
        var coreObject = new SceneObject(gun.World, "Core", beam.Transform);
        var core = coreObject.AddComponent<Engine.Rendering.LineRenderer>();
        core.Width = 0.06f;
        core.Color = new Engine.Mathematics.Color(0.75f, 0.97f, 1f, 0.9f);
        beam.SetActive(false);
        var look = gun.SceneObject.AddComponent<GraviGunBeam>();
        look.gun = gun;
        look.beam = beam;
        look.core = core;
        look.glow = glow;
    }
}
