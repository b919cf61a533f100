using System.Numerics;
using Sandlot.Engine.Scene;

namespace Sandlot.Desktop.Sample;

/// <summary>Circles a point, so the sample's trail has somewhere to go.</summary>
internal sealed class Orbiter : Component
{
    public Vector3 Center { get; set; }

    public float Radius { get; set; } = 4f;

    public float Speed { get; set; } = 1.5f;

    protected override void OnFrame()
    {
        var a = World.Time.Time * Speed;
        Transform.Position = Center + new Vector3(MathF.Cos(a) * Radius, 1f + (0.5f * MathF.Sin(a * 3f)), MathF.Sin(a) * Radius);
    }
}
