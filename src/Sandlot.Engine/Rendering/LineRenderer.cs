using System.Numerics;
using Sandlot.Engine.Mathematics;
using Sandlot.Engine.Scene;

namespace Sandlot.Engine.Rendering;

/// <summary>A band of constant width through a list of points, turned to face the camera (tracers, laser sights, ropes).</summary>
public sealed class LineRenderer : Component, ISceneSlot
{
    private int _sceneSlot = -1;

    /// <summary>The points, in world space or, when <see cref="UseWorldSpace"/> is off, in the object's own space.</summary>
    public List<Vector3> Points { get; } = [];

    public bool UseWorldSpace { get; set; } = true;

    public float Width { get; set; } = 0.05f;

    public Color Color { get; set; } = Color.White;

    int ISceneSlot.SceneSlot { get => _sceneSlot; set => _sceneSlot = value; }

    /// <summary>Point <paramref name="index"/> in world space.</summary>
    public Vector3 GetWorldPoint(int index) => UseWorldSpace ? Points[index] : Transform.TransformPoint(Points[index]);

    public void SetPoints(Vector3 from, Vector3 to)
    {
        Points.Clear();
        Points.Add(from);
        Points.Add(to);
    }

    protected internal override void OnEnabled() => World.Rendering.Add(this);

    protected internal override void OnDisabled() => World.Rendering.Remove(this);
}
