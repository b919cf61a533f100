/*
 * Holds one weapon's settings, ammunition and timers, and answers state questions from them. The
 * two NEXT_ fields are points in time rather than countdowns, so the weapon is busy until the
 * world's clock reaches them. The live values are recorded once for reuse and written back when
 * the object is reused. Enabling the weapon also sets up the scope control and camera, but only
 * for the local player.
 */
using Sandlot.Engine.Audio;
using Sandlot.Engine.Networking;
using Sandlot.Engine.Rendering;
using Sandlot.Engine.Scene;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Util;

namespace Sandlot.Game.Weapons;

/// <summary>One weapon a character carries: its fixed settings and its live ammunition and timers (fixed-step time).</summary>
public sealed class Weapon : Component
{
    public const string SniperName = "Sniper";

    public WeaponType type;
    public int HAS_AMMO;
    public int CLIP_SIZE;
    public int AMMO_IN_CLIP;
    public float MOTION_TYPE_MOVEMENT_DIRECTIONAL;
    public float MOTION_TYPE_MOVEMENT_BASE;
    public float MOTION_TYPE_ATTACK;
    public float MOTION_TYPE_RELOAD;
    public float ATTACK_RATE = 0.35f;
    public float RELOAD_RATE = 1.0f;
    /// <summary>
    /// MuzzleFlash compares this with the last value it saw and treats an increase as a shot, so
    /// moving it forward also triggers the flash and tracers.
    /// </summary>
    public float NEXT_ATTACK_EVENT;
    public float NEXT_RELOAD_EVENT;
    public float damage;
    public float random;
    public NetworkView? ownerView;
    public AudioClip? fire_sound;

    public bool IS_ATTACKING => !FixedSteps.Reached(World, NEXT_ATTACK_EVENT);

    public bool CLIP_EMPTY => AMMO_IN_CLIP <= 0;

    public bool IS_RELOADING => !FixedSteps.Reached(World, NEXT_RELOAD_EVENT);

    public bool HAS_AMMO_BOOL => HAS_AMMO > 0;

    public bool CLIP_FULL => CLIP_SIZE == AMMO_IN_CLIP;

    /// <summary>Selecting the sniper shows its scope control; selecting anything else puts the scope away.</summary>
    private (int Ammo, int Clip, float Attack, float Reload, float AttackRate, float ReloadRate, float Damage, float Random) _built;

    protected override void OnRecordedForReuse() =>
        _built = (HAS_AMMO, AMMO_IN_CLIP, NEXT_ATTACK_EVENT, NEXT_RELOAD_EVENT, ATTACK_RATE, RELOAD_RATE, damage, random);

    /// <summary>
    /// The tuple order must match _built and OnRecordedForReuse: neighbouring fields share types,
    /// so a swap would compile and restore wrong values.
    /// </summary>
    protected override void OnReused() =>
        (HAS_AMMO, AMMO_IN_CLIP, NEXT_ATTACK_EVENT, NEXT_RELOAD_EVENT, ATTACK_RATE, RELOAD_RATE, damage, random) = _built;

    protected override void OnEnabled()
    {
        // Another player's copy must not touch this client's HUD or camera; a weapon with no
        // ownerView counts as local.
        if (ownerView is { IsMine: false })
        {
            return;
        }

        var sniper = SceneObject.Name == SniperName;
        var canvas = World.FindWithTag(Tags.PlayerCanvas);
        var scope = canvas != null ? FindObject.Find(canvas, HudNames.SniperAim) : null;
        if (sniper)
        {
            scope?.SetActive(true);
            return;
        }

        if (scope != null)
        {
            // Hiding the control alone would leave the on-foot buttons hidden and the look slowed,
            // so the scope is zoomed out first.
            scope.GetComponent<SniperScopeToggle>()?.ZoomOut();
            scope.SetActive(false);
        }

        // Runs even when no canvas or scope was found, so the view still returns to normal.
        if (Camera.Main is { } camera)
        {
            camera.FieldOfView = 60f;
        }
    }
}
