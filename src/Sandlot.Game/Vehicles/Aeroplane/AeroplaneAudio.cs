using System.Numerics;
using Sandlot.Engine.Audio;
using Sandlot.Engine.Scene;

namespace Sandlot.Game.Vehicles.Aeroplane;

/// <summary>
/// The aeroplane's engine and wind sounds. While <see cref="sound"/> is set (its pilot's client) the engine note follows
/// the throttle and the wind the airspeed. While <see cref="heard"/> is set (someone else flies it) the same sounds follow
/// the speed this client sees. With neither, both are silenced every frame, whatever else set their volume.
/// </summary>
public sealed class AeroplaneAudio : Component
{
    public bool sound;

    /// <summary>Someone flies the aeroplane, so everyone near it hears it.</summary>
    public bool heard;

    public AudioSource? engineSource;
    public AudioSource? windSource;

    public float engineMinPitch = 0.6f;
    public float engineMaxPitch = 1.5f;

    /// <summary>Share of the engine's volume left at idle.</summary>
    public float engineIdleVolume = 0.5f;

    /// <summary>Airspeed, metres per second, at which the wind is at full volume and pitch.</summary>
    public float windFullSpeed = 60f;

    private AeroplaneController? _flight;
    private Vector3 _lastPosition;
    private float _seenSpeed;

    protected override void OnCreated() => _flight = GetComponent<AeroplaneController>();

    protected override void OnFrame()
    {
        var position = Transform.Position;
        var dt = World.Time.DeltaTime;
        if (dt > 0f)
        {
            var measured = Vector3.Distance(position, _lastPosition) / dt;
            _seenSpeed += (MathF.Min(measured, 400f) - _seenSpeed) * MathF.Min(1f, dt * 4f);
        }

        _lastPosition = position;
        if (!sound && !heard)
        {
            SetVolume(engineSource, 0f);
            SetVolume(windSource, 0f);
            return;
        }

        var speed = sound ? _flight?.ForwardSpeed ?? 0f : _seenSpeed;
        var airflow = windFullSpeed > 0f ? Math.Clamp(speed / windFullSpeed, 0f, 1f) : 0f;
        // Only the pilot knows the throttle; the others hear an engine working as hard as the aeroplane is fast.
        var throttle = sound ? _flight?.Throttle ?? 0f : MathF.Max(0.5f, airflow);
        if (engineSource != null)
        {
            engineSource.Volume = engineIdleVolume + ((1f - engineIdleVolume) * throttle);
            engineSource.Pitch = engineMinPitch + ((engineMaxPitch - engineMinPitch) * throttle);
        }

        if (windSource != null)
        {
            windSource.Volume = airflow;
            windSource.Pitch = 0.8f + (0.4f * airflow);
        }
    }

    private static void SetVolume(AudioSource? source, float volume)
    {
        if (source != null)
        {
            source.Volume = volume;
        }
    }
}
