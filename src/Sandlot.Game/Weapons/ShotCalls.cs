using System.Numerics;
using System.Runtime.CompilerServices;

namespace Sandlot.Game.Weapons;

/// <summary>
/// The arguments of the shooter's impact and damage calls, boxed once and written over for each call: a call is
/// encoded (or, offline, run) before it returns, so one set serves every shot and steady fire boxes nothing.
/// </summary>
internal sealed class ShotCalls
{
    private readonly object?[] _hit = [Vector3.Zero, Vector3.Zero, 0];
    private readonly object?[] _damage = [0f, string.Empty];
    private readonly object?[] _launch = [Vector3.Zero, Vector3.Zero, string.Empty];

    /// <summary>"ParticleHit"'s point, surface normal and surface.</summary>
    public object?[] Hit(Vector3 point, Vector3 normal, int surface)
    {
        Unsafe.Unbox<Vector3>(_hit[0]!) = point;
        Unsafe.Unbox<Vector3>(_hit[1]!) = normal;
        Unsafe.Unbox<int>(_hit[2]!) = surface;
        return _hit;
    }

    /// <summary>"TakeDamage"'s damage and the shooter's name.</summary>
    public object?[] Damage(float damage, string shooter)
    {
        Unsafe.Unbox<float>(_damage[0]!) = damage;
        _damage[1] = shooter;
        return _damage;
    }

    /// <summary>"RPGShoot"'s and "GrenadeLauncherShoot"'s muzzle position, aim angles and the shooter's name.</summary>
    public object?[] Launch(Vector3 position, Vector3 rotation, string shooter)
    {
        Unsafe.Unbox<Vector3>(_launch[0]!) = position;
        Unsafe.Unbox<Vector3>(_launch[1]!) = rotation;
        _launch[2] = shooter;
        return _launch;
    }
}
