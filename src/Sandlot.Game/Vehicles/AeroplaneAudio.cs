using Sandlot.Engine.Audio;
using Sandlot.Engine.Scene;
using Sandlot.Game.Vehicles.Flight;

namespace Sandlot.Game.Vehicles;

/// <summary>
/// The aeroplane's engine and wind sounds. While <see cref="sound"/> is set the engine note follows the throttle and
/// the wind follows the airspeed; while it is clear both are silenced every frame, whatever else set their volume.
/// </summary>
public sealed class AeroplaneAudio : Component
{
    public bool sound;

    public AudioSource? engineSource;
    public AudioSource? windSource;

    public float engineMinPitch = 0.6f;
    public float engineMaxPitch = 1.5f;

    /// <summary>Share of the engine's volume left at idle.</summary>
    public float engineIdleVolume = 0.5f;

    /// <summary>Airspeed, metres per second, at which the wind is at full volume and pitch.</summary>
    public float windFullSpeed = 60f;

    private AeroplaneController? _flight;

    protected override void OnCreated() => _flight = GetComponent<AeroplaneController>();

    protected override void OnFrame()
    {
        if (!sound)
        {
            SetVolume(engineSource, 0f);
            SetVolume(windSource, 0f);
            return;
        }

        var throttle = _flight?.Throttle ?? 0f;
        var speed = _flight?.ForwardSpeed ?? 0f;
        var airflow = windFullSpeed > 0f ? Math.Clamp(speed / windFullSpeed, 0f, 1f) : 0f;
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
