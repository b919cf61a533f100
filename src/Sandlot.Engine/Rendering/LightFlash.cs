using System.Numerics;
using Sandlot.Engine.Mathematics;
using Sandlot.Engine.Scene;

namespace Sandlot.Engine.Rendering;

/// <summary>
/// A short burst of light at the object (an explosion, a muzzle) that lights nearby surfaces and fades, and may
/// shake the view of a camera near it. It plays when enabled, or each time <see cref="Follow"/> starts playing.
/// </summary>
public sealed class LightFlash : Component, ISceneSlot
{
    private int _sceneSlot = -1;
    private int _seenPlays;

    public Color Color { get; set; } = new(1f, 0.72f, 0.38f);

    /// <summary>Brightness at the start, as a multiple of the colour.</summary>
    public float Intensity { get; set; } = 2f;

    /// <summary>Distance at which the light has faded to nothing.</summary>
    public float Range { get; set; } = 10f;

    public float Duration { get; set; } = 0.3f;

    /// <summary>Distance within which a camera shakes; 0 shakes nothing.</summary>
    public float ShakeRadius { get; set; }

    /// <summary>Largest displacement of a camera at the centre, in world units.</summary>
    public float ShakeStrength { get; set; }

    public bool PlayOnEnable { get; set; } = true;

    /// <summary>An effect whose every start starts the flash too (a rocket's blast, which plays when it explodes).</summary>
    public ParticleEffect? Follow { get; set; }

    public float Age { get; private set; }

    public bool IsPlaying { get; private set; }

    int ISceneSlot.SceneSlot { get => _sceneSlot; set => _sceneSlot = value; }

    /// <summary>The light's strength now: it falls off with the square of the time left, and is gone after <see cref="Duration"/>.</summary>
    public float Brightness => IsPlaying && Age < Duration ? Intensity * (1f - (Age / Duration)) * (1f - (Age / Duration)) : 0f;

    public Vector3 Position => Transform.Position;

    public void Play()
    {
        Age = 0f;
        IsPlaying = true;
    }

    /// <summary>How far a camera at <paramref name="point"/> is thrown about now: strongest at the centre and at the start.</summary>
    public float ShakeAt(Vector3 point)
    {
        if (!IsPlaying || ShakeRadius <= 0f || ShakeStrength <= 0f)
        {
            return 0f;
        }

        var near = 1f - (Vector3.Distance(point, Transform.Position) / ShakeRadius);
        if (near <= 0f)
        {
            return 0f;
        }

        // The shake outlasts the light a little.
        var left = 1f - (Age / (Duration * 2f));
        return left <= 0f ? 0f : ShakeStrength * near * left * left;
    }

    protected internal override void OnEnabled()
    {
        World.Rendering.Add(this);
        _seenPlays = Follow?.PlayCount ?? 0;
        if (PlayOnEnable)
        {
            Play();
        }
        else
        {
            IsPlaying = false;
        }
    }

    protected internal override void OnDisabled()
    {
        World.Rendering.Remove(this);
        IsPlaying = false;
    }

    protected internal override void OnFrame()
    {
        if (Follow != null && Follow.PlayCount != _seenPlays)
        {
            _seenPlays = Follow.PlayCount;
            Play();
            return;
        }

        if (!IsPlaying)
        {
            return;
        }

        Age += World.Time.DeltaTime;
        if (Age >= Duration * 2f)
        {
            IsPlaying = false;
        }
    }
}
