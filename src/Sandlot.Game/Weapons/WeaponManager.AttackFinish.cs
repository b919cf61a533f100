namespace Sandlot.Game.Weapons;

/// <summary>
/// The end of a shot's attack pose, a little before the next shot may come, and the two steps of a reload: wake times
/// checked after the frame's routines, where a timed routine would have resumed, without building a routine each time.
/// </summary>
public sealed partial class WeaponManager
{
    // The same slack the routine clock allows, so the end falls on the frame a 0.02 s clock reaches it.
    private const double WakeTolerance = 1e-5;

    private Wake _attackFinish;
    private Wake _networkAttackFinish;
    private Wake _reloadRefill;
    private Wake _reloadEnd;

    /// <summary>Ends the owner's attack pose <paramref name="time"/> seconds from now (on the next frame at the earliest).</summary>
    public void Delayed_AttackFinish(float time) => _attackFinish = Wake.After(World, time);

    /// <summary>Ends a copy's mirrored shot <paramref name="time"/> seconds from now.</summary>
    public void Delayed_AttackFinish_Network(float time) => _networkAttackFinish = Wake.After(World, time);

    protected override void OnAfterFrame()
    {
        if (_attackFinish.IsDue(World))
        {
            _attackFinish = default;
            attack = false;
            animator?.StopPlayback();
        }

        if (_networkAttackFinish.IsDue(World))
        {
            _networkAttackFinish = default;
            network_local_attack = false;
        }

        if (_reloadRefill.IsDue(World))
        {
            _reloadRefill = default;
            ReloadRefill();
        }

        if (_reloadEnd.IsDue(World))
        {
            _reloadEnd = default;
            reload = false;
        }
    }

    // Like a routine, a pending end stops with the object.
    protected override void OnDisabled()
    {
        _attackFinish = default;
        _networkAttackFinish = default;
        _reloadRefill = default;
        _reloadEnd = default;
    }

    private readonly record struct Wake(bool Pending, long Frame, double Time)
    {
        public static Wake After(Engine.Scene.World world, float seconds) =>
            new(true, world.Time.FrameCount + 1, world.Time.TimeAsDouble + Math.Max(0f, seconds));

        public bool IsDue(Engine.Scene.World world) =>
            Pending && world.Time.FrameCount >= Frame && world.Time.TimeAsDouble + WakeTolerance >= Time;
    }
}
