using System.Globalization;
using System.Reflection;
using Sandlot.Engine.Scene;

namespace Sandlot.Bench.MatchLoad;

/// <summary>
/// Finds who allocates in a frame: calls each running component's frame, after-frame, physics-step and GUI
/// callbacks once more, one at a time, between the world's frames, and tallies the bytes each call allocated by
/// component type and callback. The extra calls change the game a little, so the world is a throwaway one.
/// </summary>
internal sealed class CallbackProbe
{
    private static readonly string[] s_callbacks = ["OnFrame", "OnAfterFrame", "OnPhysicsStep", "OnGui"];
    private readonly Dictionary<string, (long Bytes, int Calls)> _tally = [];
    private readonly List<Component> _components = [];
    private const int WarmUpRounds = 10;
    private int _rounds;

    public void Probe(World world)
    {
        _rounds++;
        _components.Clear();
        foreach (var root in world.Roots)
        {
            Collect(root.Transform);
        }

        using var scope = world.Enter();
        foreach (var component in _components)
        {
            if (!component.IsActiveAndEnabled)
            {
                continue;
            }

            foreach (var name in s_callbacks)
            {
                var method = component.GetType().GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
                if (method == null || method.DeclaringType == typeof(Component) || method.GetParameters().Length != 0)
                {
                    continue;
                }

                // One call, right after a real frame, so what changed since the last one is formatted again.
                var call = method.CreateDelegate<Action>(component);
                var before = GC.GetAllocatedBytesForCurrentThread();
                call();
                var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                var key = component.GetType().Name + "." + name;
                if (_rounds <= WarmUpRounds)
                {
                    continue;
                }

                _tally.TryGetValue(key, out var t);
                _tally[key] = (t.Bytes + bytes, t.Calls + 1);
            }
        }
    }

    private int Measured => Math.Max(1, _rounds - WarmUpRounds);

    public void Print()
    {
        Console.WriteLine($"bytes per frame by callback (each call made again between frames, {Measured} client frames):");
        foreach (var (key, (bytes, calls)) in _tally.Where(t => t.Value.Bytes > 0).OrderByDescending(t => t.Value.Bytes))
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {bytes / (double)Measured,9:F1} B  {key} ({calls / (double)Measured:F1} calls a frame)"));
        }
    }

    private void Collect(Transform transform)
    {
        _components.AddRange(transform.SceneObject.Components);
        for (var i = 0; i < transform.ChildCount; i++)
        {
            Collect(transform.GetChild(i));
        }
    }
}
