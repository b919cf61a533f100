using System.Numerics;
using Sandlot.Engine.Mathematics;

namespace Sandlot.Engine.Rendering;

/// <summary>The light and air of a scene: one sun, ambient light, sky colour and distance fog. Reset when a scene unloads.</summary>
public sealed class SceneLighting
{
    private Vector3 _sunDirection;

    public SceneLighting() => Reset();

    /// <summary>The direction the sunlight travels (from the sun towards the ground), normalised.</summary>
    public Vector3 SunDirection
    {
        get => _sunDirection;
        set => _sunDirection = value.LengthSquared() > 1e-12f && MathEx.IsFinite(value) ? Vector3.Normalize(value) : new Vector3(0f, -1f, 0f);
    }

    public Color SunColor { get; set; }

    public float SunIntensity { get; set; }

    public Color AmbientColor { get; set; }

    /// <summary>What the screen shows where nothing is drawn.</summary>
    public Color SkyColor { get; set; }

    public bool FogEnabled { get; set; }

    public Color FogColor { get; set; }

    /// <summary>Distance at which fog begins, and at which it hides everything.</summary>
    public float FogStart { get; set; }

    public float FogEnd { get; set; }

    /// <summary>How far from the camera shadows reach.</summary>
    public float ShadowDistance { get; set; }

    public void Reset()
    {
        SunDirection = new Vector3(-0.45f, -1f, 0.35f);
        SunColor = new Color(1f, 0.96f, 0.88f);
        SunIntensity = 0.85f;
        AmbientColor = new Color(0.34f, 0.37f, 0.45f);
        SkyColor = new Color(0.55f, 0.72f, 0.9f);
        FogEnabled = true;
        FogColor = new Color(0.62f, 0.75f, 0.88f);
        FogStart = 40f;
        FogEnd = 260f;
        ShadowDistance = 60f;
    }
}
