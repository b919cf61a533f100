/*
 * Plays the combat side of the bot by writing look axes, movement axes and buttons into the input
 * layer. `Fight` adds a held random error to the target's position and lets `AimAt` turn the view
 * towards that point; the angle it returns, the reaction time and the weapon's state decide
 * whether `SetFire` holds the trigger. `SwitchWeapon` keeps its own timer and spreads a press over
 * two frames, so it must also run on the frame after one. Timing is counted in `_frame`.
 */
using System.Numerics;
using Sandlot.Engine.Input;
using Sandlot.Engine.Scene;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Weapons;

namespace Sandlot.Game.Bots;

public sealed partial class BotBrain
{
    /// <summary>
    /// Read by both the fire test and the weapon switch: beyond it the flamethrower holds fire and
    /// counts as useless.
    /// </summary>
    private const float FlameRange = 7f;
    private Vector3 _aimError;
    private int _aimErrorFrame;
    private int _strafeSign = 1;
    private int _weaponReleaseFrame = -1;

    private void Fight(InputLayer input, SceneObject me, WeaponManager? weapons)
    {
        var target = Target!;
        var position = me.Transform.Position;
        var distance = Vector3.Distance(position, target.Transform.Position);
        if (_frame >= _aimErrorFrame)
        {
            // A new miss each half second, as wide as the skill allows at this distance.
            var spread = distance * MathF.Tan(Profile.AimErrorDegrees * MathF.PI / 180f);
            // At distance 20 with a 3 degree error the spread is about 1.05: up to 1.05 along X
            // and Z, but only 0.63 in height.
            _aimError = new Vector3(_random.Range(-1f, 1f), _random.Range(-0.6f, 0.6f), _random.Range(-1f, 1f)) * spread;
            _aimErrorFrame = _frame + 30;
            if (_random.Range(0, 4) == 0)
            {
                _strafeSign = -_strafeSign;
            }
        }

        // The error is part of the point, so `off` measures the angle to the intended miss, not to
        // the target itself.
        var off = AimAt(input, target.Transform.Position + (Vector3.UnitY * ChestHeight) + _aimError);
        input.SetAxis(InputNames.Vertical, distance > 20f ? 1f : distance < 5f ? -0.7f : 0f);
        input.SetAxis(InputNames.Horizontal, 0.7f * _strafeSign);

        var reacted = _frame - _seenSince >= (int)(Profile.ReactionSeconds / FrameTime);
        // Slot 0 never fires, and the length test must come before the slot is read.
        var armed = weapons != null && weapons.current_local_weapon != 0 && weapons.weapons.Length > weapons.current_local_weapon
            && !weapons.weapons[weapons.current_local_weapon].CLIP_EMPTY
            && (weapons.weapons[weapons.current_local_weapon] != weapons.FlameThrower || distance < FlameRange);
        SetFire(input, reacted && armed && off < 8f + Profile.AimErrorDegrees);
        if (Firing && !_shotAtTarget)
        {
            _shotAtTarget = true;
            LastReactionFrames = _frame - _seenSince;
        }
    }

    private void SetFire(InputLayer input, bool fire)
    {
        Firing = fire;
        // Acts only when the held state differs, so calling it every frame does not repeat the
        // press.
        if (fire && !input.GetButton(InputNames.Fire))
        {
            input.PressButton(InputNames.Fire);
        }
        else if (!fire && input.GetButton(InputNames.Fire))
        {
            input.ReleaseButton(InputNames.Fire);
        }
    }

    /// <summary>Turns the view towards a point through the look axes, as a mouse would; the angle in degrees still between them.</summary>
    private float AimAt(InputLayer input, Vector3 point)
    {
        var view = View(_character!);
        var forward = view.Forward;
        var wanted = point - view.Position;
        if (wanted.LengthSquared() < 1e-4f)
        {
            return 0f;
        }

        wanted = Vector3.Normalize(wanted);
        // Headings of 170 and -170 degrees differ by -340; wrapping makes that 20, the short way
        // round.
        var yaw = Wrap(MathF.Atan2(wanted.X, wanted.Z) - MathF.Atan2(forward.X, forward.Z));
        var pitch = MathF.Asin(Math.Clamp(wanted.Y, -1f, 1f)) - MathF.Asin(Math.Clamp(forward.Y, -1f, 1f));
        // Full deflection from 0.35 radians (about 20 degrees) up, proportional below, so the turn
        // eases off near the point.
        input.SetAxis(InputNames.MouseX, Math.Clamp(yaw / 0.35f, -1f, 1f));
        input.SetAxis(InputNames.MouseY, Math.Clamp(pitch / 0.3f, -1f, 1f));
        return MathF.Acos(Math.Clamp(Vector3.Dot(forward, wanted), -1f, 1f)) * 180f / MathF.PI;
    }

    /// <summary>Off the gravity gun and off an empty weapon; now and then to another loaded one, as players do.</summary>
    private void SwitchWeapon(InputLayer input, WeaponManager weapons)
    {
        // Comes before the early return, because the timer set with the press would otherwise skip
        // the release.
        if (_weaponReleaseFrame == _frame)
        {
            input.ReleaseButton(InputNames.NextWeapon);
        }

        if (_frame < _nextWeaponFrame || weapons.weapons.Length < 2)
        {
            return;
        }

        var current = weapons.current_local_weapon;
        var loaded = false;
        for (var i = 1; i < weapons.weapons.Length; i++)
        {
            loaded |= i != current && weapons.weapons[i].AMMO_IN_CLIP + weapons.weapons[i].HAS_AMMO > 0;
        }

        var weapon = current < weapons.weapons.Length ? weapons.weapons[current] : null;
        // An empty clip with ammunition in reserve is not useless.
        var useless = current == 0 || weapon == null || (weapon.CLIP_EMPTY && !weapon.HAS_AMMO_BOOL)
            || (weapon == weapons.FlameThrower && Target != null && Vector3.Distance(_character!.Transform.Position, Target.Transform.Position) > FlameRange);
        if (loaded && (useless || _random.Range(0, 40) == 0))
        {
            input.PressButton(InputNames.NextWeapon);
            _weaponReleaseFrame = _frame + 1;
        }

        _nextWeaponFrame = _frame + 30;
    }

    private static float Wrap(float radians)
    {
        while (radians > MathF.PI)
        {
            radians -= 2f * MathF.PI;
        }

        while (radians < -MathF.PI)
        {
            radians += 2f * MathF.PI;
        }

        return radians;
    }
}
