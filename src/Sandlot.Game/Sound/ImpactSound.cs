using Sandlot.Engine.Audio;
using Sandlot.Engine.Audio.Synth;
using Sandlot.Engine.Physics;
using Sandlot.Engine.Scene;

namespace Sandlot.Game.Sound;

/// <summary>
/// A thud (or a crash) when the object hits something, louder the faster the hit; soft touches and the rest of a
/// resting contact stay quiet, and one object sounds at most every tenth of a second.
/// </summary>
public sealed class ImpactSound : Component, ICollisionListener
{
    public string clipName = SoundNames.PropImpact;

    /// <summary>Closing speed (metres per second) below which nothing is heard, and at which the sound is full.</summary>
    public float quietSpeed = 1.5f;
    public float fullSpeed = 12f;

    /// <summary>A source of the impact's own, so an engine's volume and pitch never colour it.</summary>
    public AudioSource? source;

    private float _next;

    /// <summary>Adds the sound with its own source on a child of <paramref name="root"/>.</summary>
    public static ImpactSound AddTo(SceneObject root, string clipName, float quietSpeed, float fullSpeed)
    {
        var child = new SceneObject(root.World, "Impact Audio", root.Transform);
        var audio = child.AddComponent<AudioSource>();
        audio.MinDistance = 3f;
        var impact = root.AddComponent<ImpactSound>();
        impact.source = audio;
        impact.clipName = clipName;
        impact.quietSpeed = quietSpeed;
        impact.fullSpeed = fullSpeed;
        return impact;
    }

    void ICollisionListener.OnCollisionEntered(Collision collision)
    {
        var speed = collision.RelativeVelocity.Length();
        if (speed < quietSpeed || World.Time.Time < _next)
        {
            return;
        }

        _next = World.Time.Time + 0.1f;
        GameSounds.Play(source, clipName, Math.Clamp((speed - quietSpeed) / (fullSpeed - quietSpeed), 0.15f, 1f));
    }
}
