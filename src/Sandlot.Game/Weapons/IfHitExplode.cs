using System.Collections;
using System.Numerics;
using Sandlot.Engine.Networking;
using Sandlot.Engine.Physics;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Time;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Match;
using Sandlot.Game.Util;
using Sandlot.Game.Vehicles;

namespace Sandlot.Game.Weapons;

/// <summary>
/// Wrecks a vehicle that touches its object: an explosion for everyone at once, and 2.5 s later the vehicle is
/// removed, the HUD goes back to its on-foot state and the local player, who has no character while driving,
/// gets a new one. One vehicle at a time.
/// </summary>
public sealed class IfHitExplode : Component, ICollisionListener
{
    public const float WreckDelay = 2.5f;

    public bool doOnce = true;

    void ICollisionListener.OnCollisionEntered(Collision collision)
    {
        if (collision.SceneObject.Tag != Tags.Vehicle || !doOnce)
        {
            return;
        }

        var contacts = collision.Contacts;
        var point = contacts.Length > 0 ? contacts[0].Point : collision.Transform.Position;
        // The engine refuses an all-zero rotation (it is no rotation at all), so the blast stands upright.
        World.Network.Instantiate(TemplateNames.Explosion1, point, Quaternion.Identity, 0);
        StartRoutine(Delay(collision));
        doOnce = false;
    }

    public IEnumerator Delay(Collision col)
    {
        // The engine reuses the collision report, so the vehicle is taken before the wait.
        var vehicle = col.SceneObject;
        var viewId = ViewIdOf(vehicle);
        yield return new WaitSeconds(WreckDelay);
        Wreck(vehicle, viewId);
    }

    public void Explode(Collision col) => Wreck(col.SceneObject, ViewIdOf(col.SceneObject));

    private static int ViewIdOf(SceneObject vehicle) => NetworkView.Get(vehicle)?.ViewId ?? 0;

    private void Wreck(SceneObject vehicle, int viewId)
    {
        // Only the client whose player sits in this very vehicle gets its on-foot HUD and a new character back: a
        // player walking, or sitting in another vehicle, keeps what it has.
        var driving = IsLocalPlayersVehicle(viewId);
        if (driving && vehicle.Name.Contains("Heli", StringComparison.Ordinal))
        {
            SetHud(HudNames.HeliKeys, false);
            SetHud(HudNames.JoyStick, true);
            SetHud(HudNames.LeaveHeli, false);
            SetHud(HudNames.HeliControls, false);
            ShowOnFootControls();
        }

        if (driving && vehicle.Name.Contains("Plane", StringComparison.Ordinal))
        {
            var overlay = World.FindWithTag(Tags.PlaneControls);
            if (overlay != null && !overlay.IsDestroying)
            {
                World.Destroy(overlay);
            }

            SetHud(HudNames.JoyStick, true);
            var clone = World.Find(TemplateNames.MobileAircraftControlsClone);
            if (clone != null && !clone.IsDestroying)
            {
                World.Destroy(clone);
            }

            SetHud(HudNames.PlaneKeys, false);
            SetHud(HudNames.LeavePlane, false);
            ShowOnFootControls();
        }

        DestroyVehicle(vehicle);
        if (driving)
        {
            // Out of the vehicle, as when leaving it.
            World.Network.SetLocalPlayerProperty(PropiertiesKeys.CurVehicleViewId, -1);
            SpawnLocalPlayer();
        }

        doOnce = true;
    }

    private bool IsLocalPlayersVehicle(int viewId) =>
        viewId > 0 && World.Network.LocalPlayer is { } player && VehicleSeat.VehicleViewIdOf(player) == viewId;

    private void DestroyVehicle(SceneObject vehicle)
    {
        if (vehicle.IsDestroying)
        {
            return;
        }

        // Every client that saw the contact gets here; only the vehicle's controller may remove it everywhere.
        var view = NetworkView.Get(vehicle);
        if (view != null && view.IsInstantiated && !view.IsMine)
        {
            return;
        }

        World.Network.Destroy(vehicle);
    }

    private void SpawnLocalPlayer()
    {
        var manager = GameManager.Instance;
        var count = manager?.spawn_points.Length ?? 0;
        if (manager == null || count == 0)
        {
            World.Log.Warning("No match manager with spawn points: the wrecked vehicle's driver is not respawned");
            return;
        }

        var i = World.Random.Range(0, count);
        var rotations = World.Find(SceneNames.GameManagerObject)?.GetComponent<GameManager>() ?? manager;
        var position = manager.spawn_points[i].Position;
        var rotation = rotations.spawn_points.Length > i ? rotations.spawn_points[i].Rotation : manager.spawn_points[i].Rotation;
        manager.player = World.Network.Instantiate(TemplateNames.MyPlayer, position, rotation, 0);
    }

    private void ShowOnFootControls()
    {
        foreach (var name in HudNames.OnFootControls)
        {
            SetHud(name, true);
        }
    }

    private void SetHud(string name, bool active)
    {
        // Looked up afresh for every item, as the canvas may be replaced between them.
        var canvas = World.FindWithTag(Tags.PlayerCanvas);
        var target = canvas != null ? FindObject.Find(canvas, name) : null;
        if (target == null)
        {
            World.Log.Warning($"HUD object \"{name}\" not found; it stays as it is");
            return;
        }

        target.SetActive(active);
    }
}
