using System.Numerics;
using Sandlot.Engine.Mathematics;
using Sandlot.Engine.Scene;

namespace Sandlot.Engine.Rendering;

/// <summary>
/// A band left behind a moving object: its position is recorded after each frame, and each point fades and narrows
/// over <see cref="Lifetime"/> seconds (rockets, planes, tracers).
/// </summary>
public sealed class TrailRenderer : Component, ISceneSlot
{
    private Vector3[] _points = new Vector3[64];
    private float[] _times = new float[64];
    private int _start;
    private int _count;
    private int _sceneSlot = -1;

    public float Lifetime { get; set; } = 0.5f;

    public float StartWidth { get; set; } = 0.2f;

    public float EndWidth { get; set; }

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    /// <summary>A new point is recorded only once the object has moved this far from the last one.</summary>
    public float MinVertexDistance { get; set; } = 0.1f;

    /// <summary>While off, no new points are recorded; the old ones still fade.</summary>
    public bool Emitting { get; set; } = true;

    public int PointCount => _count;

    int ISceneSlot.SceneSlot { get => _sceneSlot; set => _sceneSlot = value; }

    /// <summary>Point <paramref name="index"/>, the oldest first.</summary>
    public Vector3 GetPoint(int index) => _points[(_start + index) % _points.Length];

    /// <summary>How far point <paramref name="index"/> is through its life, 0 (new) to 1 (gone).</summary>
    public float GetPointAge(int index) =>
        Lifetime <= 0f ? 1f : Math.Clamp((World.Time.Time - _times[(_start + index) % _times.Length]) / Lifetime, 0f, 1f);

    public void Clear()
    {
        _start = 0;
        _count = 0;
    }

    protected internal override void OnEnabled()
    {
        Clear();
        World.Rendering.Add(this);
    }

    protected internal override void OnDisabled() => World.Rendering.Remove(this);

    protected internal override void OnAfterFrame()
    {
        var now = World.Time.Time;
        while (_count > 0 && now - _times[_start] >= Lifetime)
        {
            _start = (_start + 1) % _points.Length;
            _count--;
        }

        if (!Emitting)
        {
            return;
        }

        var position = Transform.Position;
        if (_count > 0 && Vector3.DistanceSquared(GetPoint(_count - 1), position) < MinVertexDistance * MinVertexDistance)
        {
            return;
        }

        if (_count == _points.Length)
        {
            Grow();
        }

        var slot = (_start + _count) % _points.Length;
        _points[slot] = position;
        _times[slot] = now;
        _count++;
    }

    private void Grow()
    {
        var points = new Vector3[_points.Length * 2];
        var times = new float[_times.Length * 2];
        for (var i = 0; i < _count; i++)
        {
            points[i] = _points[(_start + i) % _points.Length];
            times[i] = _times[(_start + i) % _times.Length];
        }

        _points = points;
        _times = times;
        _start = 0;
    }
}
