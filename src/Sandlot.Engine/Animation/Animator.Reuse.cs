namespace Sandlot.Engine.Animation;

/// <summary>An animator of a reusable copy: the parameters as the template declared them come back with the copy.</summary>
public sealed partial class Animator
{
    private float[] _builtFloats = [];
    private bool[] _builtFlags = [];

    protected internal override void OnRecordedForReuse()
    {
        _builtFloats = (float[])_floats.Clone();
        _builtFlags = (bool[])_flags.Clone();
    }

    protected internal override void OnReused()
    {
        // Parameters play declared later are kept (every copy declares the same ones), at zero.
        Array.Clear(_floats);
        Array.Clear(_flags);
        Array.Copy(_builtFloats, _floats, Math.Min(_builtFloats.Length, _floats.Length));
        Array.Copy(_builtFlags, _flags, Math.Min(_builtFlags.Length, _flags.Length));
        Array.Clear(_velocities);
        Array.Clear(_triggerCounts);
        _speed = 1f;
        IsPlaying = true;
        PlaybackTime = 0f;
        Version++;
    }
}
