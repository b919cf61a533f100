using System.Collections;
using System.Numerics;
using Sandlot.Engine.Audio;
using Sandlot.Engine.Audio.Synth;
using Sandlot.Engine.Networking;
using Sandlot.Engine.Physics;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Time;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Match;
using Sandlot.Game.Player;
using Sandlot.Game.Sound;
using Sandlot.Game.WorldObjects.Rules;

namespace Sandlot.Game.WorldObjects;

/// <summary>
/// The first weapon: picks up the prop under the crosshair once this client owns it, carries it on an invisible
/// body steered towards a point ahead of the camera, turns it, freezes it in the air or lets it go with the
/// momentum it has. Only the owner's character reads input; on the other copies it idles.
/// </summary>
public sealed class GraviGun : Component, IRotationMode
{
    public const string PointName = "GraviGunPoint";

    /// <summary>How long a pick-up waits for the prop's ownership before it gives up.</summary>
    public const float OwnershipWait = 1f;

    private const float DistanceStep = 0.1f;
    private const float Pull = 3f;
    private const float FollowTurn = 2f;
    private const float RotateStep = 5f;

    public bool take;
    public Transform? camera;
    public float max_distance = 10f;
    public float distance;
    public Transform? point;
    public RigidBody? current_rigidbody;
    public Prop? current_prop;
    public FixedJoint? point_joint;
    public RigidBody? point_rig;

    /// <summary>The look input turns the carried prop instead of the view.</summary>
    public bool rotation { get; private set; }

    public bool take_process;

    /// <summary>The gun's own sound: a pulse on an empty grab, the grab, a hum while it holds, the throw.</summary>
    public AudioSource? hum;

    private NetworkView? _view;
    private Routine? _pickUp;
    private NetworkView? _carriedView;

    bool IRotationMode.take => take;

    private bool IsMine => _view == null || _view.IsMine;

    protected override void OnCreated() => _view = NetworkView.Get(this);

    protected override void OnReused()
    {
        take = false;
        distance = 0f;
        current_rigidbody = null;
        current_prop = null;
        take_process = false;
        rotation = false;
        _view = null;
        _pickUp = null;
        _carriedView = null;
    }

    protected override void OnFirstActive()
    {
        take = false;

        // A reused character keeps the point it made in its first life.
        if (point != null && !point.SceneObject.IsDestroying)
        {
            return;
        }

        var obj = new SceneObject(World, PointName);
        point = obj.Transform;
        point_rig = obj.AddComponent<RigidBody>();
        point_rig.UseGravity = false;
        point_rig.Constraints = RigidBodyConstraints.FreezeRotation;
        point_rig.Interpolate = true;

        // Off until something is held: a joint without a body would weld the point to the world.
        point_joint = obj.AddComponent(new FixedJoint { Enabled = false });

        // It goes and comes back with a reused character.
        World.ParkWith(SceneObject, obj);
    }

    protected override void OnFrame()
    {
        if (!IsMine)
        {
            return;
        }

        var input = World.Input;
        if (input.GetButtonDown(InputNames.Rotate))
        {
            rotation = !rotation;
        }

        if (input.GetButtonDown(InputNames.Freeze))
        {
            FreezeObject();
        }

        if (input.GetButtonDown(InputNames.Fire))
        {
            if (take)
            {
                DropObject();
            }
            else
            {
                GetObject();
            }
        }

        var mouseX = input.GetAxis(InputNames.MouseX);
        if (rotation)
        {
            RotaionObject(new Vector2(mouseX, input.GetAxis(InputNames.MouseY)));
        }

        if (input.GetButton(InputNames.Plus))
        {
            distance += DistanceStep;
        }
        else if (input.GetButton(InputNames.Minus))
        {
            distance -= DistanceStep;
        }

        distance = Math.Clamp(distance, 0f, max_distance);
        Carry(mouseX);
    }

    private void Carry(float mouseX)
    {
        if (!take)
        {
            return;
        }

        if (current_rigidbody == null || current_rigidbody.IsDestroyed || current_rigidbody.SceneObject.IsDestroying)
        {
            ExtraDrop();
            return;
        }

        // Someone took the prop over (both pressed at once): only its owner may move it, so let go.
        if (!Owns(_carriedView))
        {
            ExtraDrop();
            if (current_prop != null)
            {
                current_prop.local_take = false;
            }

            return;
        }

        if (camera == null || point == null || point_rig == null)
        {
            return;
        }

        var target = camera.Position + (camera.Forward * distance);
        point_rig.Velocity = (target - point.Position) * Pull;
        if (!rotation)
        {
            point.Rotate(Vector3.UnitY, FollowTurn * mouseX, Space.World);
        }
    }

    public void GetObject()
    {
        if (camera == null)
        {
            return;
        }

        // Seat zones, bonuses and other triggers in the line of sight must not stand in for the prop behind them.
        if (!World.Physics.Raycast(camera.Position, camera.Forward, out var hit, max_distance, triggers: TriggerInteraction.Ignore))
        {
            GameSounds.Play(hum, SoundNames.GravityPulse, 0.6f);
            return;
        }

        var body = hit.RigidBody;
        if (body == null || body.SceneObject.Tag != Tags.Prop)
        {
            return;
        }

        current_prop = body.GetComponent<Prop>();
        if (current_prop == null || PropProtection.RefuseLocally(World, NetworkView.Get(current_prop)))
        {
            return;
        }

        if (current_prop.CanGet() || take_process)
        {
            // A newer pick-up replaces one still waiting, so two can never both end up holding a prop.
            if (_pickUp is { IsDone: false })
            {
                StopRoutine(_pickUp);
            }

            _pickUp = StartRoutine(PickUp(current_prop, body, hit.Point, hit.Distance));
        }
    }

    private IEnumerator PickUp(Prop prop, RigidBody body, Vector3 hitPoint, float hitDistance)
    {
        take_process = true;
        prop.ChangeOwner();
        var timer = 0f;
        var view = NetworkView.Get(prop);
        while (!Owns(view) && timer <= OwnershipWait)
        {
            yield return WaitOneFrame.Instance;
            timer += World.Time.FrameDeltaTime;
        }

        // The prop may have gone while we waited.
        if (Owns(view) && !prop.IsDestroyed && !prop.SceneObject.IsDestroying && point_rig != null && point_joint != null)
        {
            GuiManager.Instance?.ActiveGravityGunButtons(true);
            take = true;
            prop.local_take = true;
            prop.SetKinematic(false);
            distance = hitDistance;
            // Through the body, so the joint below sees the point where it now is, not where the last step left it.
            point_rig.Position = hitPoint;
            point_rig.Rotation = Transform.Rotation;
            point_rig.Velocity = Vector3.Zero;
            current_prop = prop;
            current_rigidbody = body;
            _carriedView = view;
            point_rig.Mass = body.Mass;
            point_joint.Anchor = Vector3.Zero;
            point_joint.ConnectedBody = body;
            point_joint.Enabled = true;
            GameSounds.Play(hum, SoundNames.GravityGrab, 0.8f);
            if (hum != null && SoundBank.Shared.TryGet(SoundNames.GravityHoldLoop, out var loop))
            {
                hum.PlayLoop(loop);
            }
        }

        take_process = false;
    }

    private static bool Owns(NetworkView? view) => view == null || view.IsMine;

    public void DropObject()
    {
        if (!take)
        {
            return;
        }

        GuiManager.Instance?.ActiveGravityGunButtons(false);
        rotation = false;
        take = false;
        Disconnect();
        GameSounds.Play(hum, SoundNames.GravityThrow, 0.8f);
        if (current_prop != null && !current_prop.IsDestroyed)
        {
            current_prop.SetKinematic(false);
            current_prop.local_take = false;
        }
    }

    public void FreezeObject()
    {
        if (!take)
        {
            return;
        }

        rotation = false;
        take = false;
        if (current_prop != null && !current_prop.IsDestroyed)
        {
            current_prop.local_take = false;
            current_prop.SetKinematic(true);
        }

        Disconnect();
        GuiManager.Instance?.ActiveGravityGunButtons(false);
    }

    public void ExtraDrop()
    {
        GuiManager.Instance?.ActiveGravityGunButtons(false);
        rotation = false;
        take = false;
        Disconnect();
    }

    public void RotaionObject(Vector2 rot)
    {
        if (!take || camera == null || point == null)
        {
            return;
        }

        point.Rotate(camera.Right, rot.Y * RotateStep, Space.World);
        point.Rotate(camera.Up, rot.X * -RotateStep, Space.World);
    }

    public void SetRotation(bool active) => rotation = active;

    public void DistancePlus(float d) => distance = Math.Clamp(distance + d, 0f, max_distance);

    private void Disconnect()
    {
        if (hum is { IsActiveAndEnabled: true })
        {
            hum.Stop();
        }

        if (point_joint == null || point_joint.IsDestroyed)
        {
            return;
        }

        point_joint.Enabled = false;
        point_joint.ConnectedBody = null;
    }

    protected override void OnDisabled()
    {
        DropObject();

        // Routines stop with the object; a wait left marked would let the next pick-up skip the "taken" test.
        take_process = false;
        _pickUp = null;
    }

    protected override void OnDestroyed()
    {
        if (point != null && !point.SceneObject.IsDestroying)
        {
            World.Destroy(point.SceneObject);
        }
    }
}
