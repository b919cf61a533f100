using System.Numerics;
using Sandlot.Engine.Scene;

namespace Sandlot.Engine.Effects;

/// <summary>
/// Copies of short effect templates (impacts, puffs) kept for reuse: a finished copy is switched off rather than
/// destroyed and switched on again at the next spot, so steady fire builds no new objects. A template whose copies
/// are all busy gets one more, up to <see cref="MaxPerTemplate"/>; past that the copy started longest ago starts over.
/// A copy with an <see cref="IParkedEffect"/> (a rocket with its body) stays switched on and is started again by it.
/// </summary>
public sealed class EffectPool(World world) : IWorldSystem
{
    /// <summary>Copies kept of one template at most.</summary>
    public const int MaxPerTemplate = 48;

    private readonly Dictionary<string, Copies> _copies = new(StringComparer.Ordinal);

    // Copies built ahead so far, of every template: each is made at its own spot.
    private int _warmed;

    /// <summary>Live copies of a template this pool holds, busy or idle.</summary>
    public int CountOf(string template) => _copies.TryGetValue(template, out var copies) ? copies.Prune() : 0;

    /// <summary>Where copies built ahead are made: far below any map, so a sound they start on being made is not heard.</summary>
    public static readonly Vector3 WarmPosition = new(0f, -5000f, 0f);

    /// <summary>
    /// Builds copies of <paramref name="template"/> ahead, put away ready, until the pool holds <paramref name="count"/>
    /// of it (at most <see cref="MaxPerTemplate"/>): a map's loading builds them, so steady play only takes from the pool.
    /// </summary>
    public void Warm(string template, int count)
    {
        var copies = CopiesOf(template);
        count = Math.Min(count, MaxPerTemplate);
        using var scope = world.Enter();
        while (copies.Items.Count < count)
        {
            // Made switched off, so nothing in it plays or draws from the world's random sequence; apart, so parked
            // rounds' triggers do not meet.
            var at = WarmPosition + new Vector3(++_warmed * 10f, 0f, 0f);
            var made = Build(template, at, Quaternion.Identity, copies, s_switchOff);
            if (made == null)
            {
                return;
            }

            // A round that frees itself keeps its body between uses, so it is made whole now and parked.
            if (copies.ParkedOf(made) is { } parked)
            {
                made.SetActive(true);
                parked.Park();
            }
        }
    }

    private static readonly Action<SceneObject> s_switchOff = static root => root.SetActive(false);

    /// <summary>Shows a copy of <paramref name="template"/> at a pose: an idle one switched on again, or a new one.</summary>
    public SceneObject? Spawn(string template, Vector3 position, Quaternion rotation)
    {
        var copies = CopiesOf(template);
        var reused = copies.Idle() ?? (copies.Items.Count >= MaxPerTemplate ? copies.Oldest() : null);
        if (reused != null)
        {
            using var scope = world.Enter();
            var parked = copies.ParkedOf(reused);
            if (parked != null && reused.ActiveSelf)
            {
                parked.Unpark(position, rotation);
            }
            else
            {
                reused.SetActive(false);
                reused.Transform.SetPositionAndRotation(position, rotation);
                reused.SetActive(true);
                parked?.Unpark(position, rotation);
            }

            copies.Started(reused);
            return reused;
        }

        return Build(template, position, rotation, copies, prepare: null);
    }

    private Copies CopiesOf(string template)
    {
        if (!_copies.TryGetValue(template, out var copies))
        {
            copies = new Copies();
            _copies.Add(template, copies);
        }

        copies.Prune();
        return copies;
    }

    private SceneObject? Build(string template, Vector3 position, Quaternion rotation, Copies copies, Action<SceneObject>? prepare)
    {
        var made = world.Instantiate(template, position, rotation, parent: null, prepare);
        if (made == null)
        {
            return null;
        }

        var pooled = made.GetComponent<PooledEffect>() ?? made.AddComponent<PooledEffect>();
        pooled.Gather();
        copies.Items.Add(made);
        copies.Parked.Add(pooled.Parked);
        copies.Started(made);
        return made;
    }

    private sealed class Copies
    {
        public readonly List<SceneObject> Items = new(8);
        public readonly List<IParkedEffect?> Parked = new(8);
        private readonly List<long> _startedAt = new(8);
        private long _starts;

        /// <summary>Drops copies a scene change or anyone else destroyed; returns how many are left.</summary>
        public int Prune()
        {
            for (var i = Items.Count - 1; i >= 0; i--)
            {
                if (Items[i].IsDestroying)
                {
                    Items.RemoveAt(i);
                    Parked.RemoveAt(i);
                    _startedAt.RemoveAt(i);
                }
            }

            return Items.Count;
        }

        public SceneObject? Idle()
        {
            for (var i = 0; i < Items.Count; i++)
            {
                if (!Items[i].ActiveSelf || Parked[i] is { IsParked: true })
                {
                    return Items[i];
                }
            }

            return null;
        }

        public IParkedEffect? ParkedOf(SceneObject copy) => Parked[Items.IndexOf(copy)];

        public SceneObject Oldest()
        {
            var oldest = 0;
            for (var i = 1; i < Items.Count; i++)
            {
                if (_startedAt[i] < _startedAt[oldest])
                {
                    oldest = i;
                }
            }

            return Items[oldest];
        }

        public void Started(SceneObject copy)
        {
            var index = Items.IndexOf(copy);
            if (index >= _startedAt.Count)
            {
                _startedAt.Add(0);
            }

            _startedAt[index] = ++_starts;
        }
    }
}
