using System.Numerics;
using Sandlot.Engine.Scene;

namespace Sandlot.Desktop.Sample;

/// <summary>Turns its object about the vertical axis and lets it bob, so the sample shows moving, instanced meshes.</summary>
internal sealed class Spinner : Component
{
    private Vector3 _home;

    public float DegreesPerSecond { get; set; } = 45f;

    public float BobHeight { get; set; } = 0.25f;

    public float Phase { get; set; }

    protected override void OnCreated() => _home = Transform.LocalPosition;

    protected override void OnFrame()
    {
        Transform.Rotate(new Vector3(0f, DegreesPerSecond * World.Time.DeltaTime, 0f));
        Transform.LocalPosition = _home + new Vector3(0f, BobHeight * MathF.Sin((World.Time.Time * 2f) + Phase), 0f);
    }
}
