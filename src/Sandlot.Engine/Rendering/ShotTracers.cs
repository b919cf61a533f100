using System.Numerics;
using Sandlot.Engine.Mathematics;
using Sandlot.Engine.Scene;

namespace Sandlot.Engine.Rendering;

/// <summary>
/// Short bright streaks that race from a muzzle to where a shot ends, a few at a time from a fixed pool (a shot
/// beyond it replaces the oldest), so firing allocates nothing.
/// </summary>
public sealed class ShotTracers : Component, ISceneSlot
{
    private readonly Streak[] _streaks = new Streak[8];
    private int _count;
    private int _sceneSlot = -1;

    public Color Color { get; set; } = new(1f, 0.9f, 0.6f, 0.9f);

    /// <summary>Speed of a streak's head, units per second.</summary>
    public float Speed { get; set; } = 350f;

    /// <summary>Length of a streak.</summary>
    public float Length { get; set; } = 5f;

    public float Width { get; set; } = 0.035f;

    public int Count => _count;

    int ISceneSlot.SceneSlot { get => _sceneSlot; set => _sceneSlot = value; }

    public void Fire(Vector3 from, Vector3 to)
    {
        var distance = Vector3.Distance(from, to);
        if (!MathEx.IsFinite(from) || !MathEx.IsFinite(to) || distance < 0.5f)
        {
            return;
        }

        var index = _count < _streaks.Length ? _count++ : Oldest();
        _streaks[index] = new Streak(from, to, distance, 0f);
    }

    /// <summary>Streak <paramref name="index"/> now: its head, its tail and how bright it still is (0 to 1).</summary>
    public void GetStreak(int index, out Vector3 head, out Vector3 tail, out float fade)
    {
        ref readonly var s = ref _streaks[index];
        var direction = (s.To - s.From) / s.Distance;
        var travelled = s.Age * Speed;
        var headDistance = MathF.Min(travelled, s.Distance);
        var tailDistance = Math.Clamp(travelled - Length, 0f, s.Distance);
        head = s.From + (direction * headDistance);
        tail = s.From + (direction * tailDistance);
        fade = 1f - Math.Clamp((travelled - s.Distance) / Length, 0f, 1f);
    }

    protected internal override void OnEnabled() => World.Rendering.Add(this);

    protected internal override void OnDisabled()
    {
        World.Rendering.Remove(this);
        _count = 0;
    }

    protected internal override void OnFrame()
    {
        var dt = World.Time.DeltaTime;
        var i = 0;
        while (i < _count)
        {
            ref var s = ref _streaks[i];
            s.Age += dt;
            // Gone once its tail has reached the end.
            if ((s.Age * Speed) - Length >= s.Distance)
            {
                _streaks[i] = _streaks[--_count];
                continue;
            }

            i++;
        }
    }

    private int Oldest()
    {
        var oldest = 0;
        for (var i = 1; i < _count; i++)
        {
            if (_streaks[i].Age > _streaks[oldest].Age)
            {
                oldest = i;
            }
        }

        return oldest;
    }

    private struct Streak(Vector3 from, Vector3 to, float distance, float age)
    {
        public Vector3 From = from;
        public Vector3 To = to;
        public float Distance = distance;
        public float Age = age;
    }
}
