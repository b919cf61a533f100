using System.Collections.Concurrent;
using System.Collections;
using System.Reflection;
using Sandlot.Engine.Time;

namespace Sandlot.Engine.Scene;

/// <summary>
/// Runs a world's timed routines after the frame callbacks. A routine runs at once up to its first yield;
/// it then resumes on a later frame: the next one for null or <see cref="WaitOneFrame"/>, the first one at or after
/// its wake time for <see cref="WaitSeconds"/> (scaled time, so a time scale of 0 holds it), or once a routine it
/// waits for is done. A nested iterator runs inside its parent. Routines stop with their owner's object.
/// </summary>
public sealed class RoutineScheduler
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> s_methods = new();
    private readonly World _world;
    private readonly List<Routine> _routines = [];

    /// <summary>
    /// Waits are given in float seconds and the clock sums float frame times, so five 0.02 s frames fall a few
    /// nanoseconds short of 0.1 s; this slack lets such a wait end on the frame a designer expects.
    /// </summary>
    internal const double WakeTolerance = 1e-5;

    internal RoutineScheduler(World world) => _world = world;

    /// <summary>Routines that have not finished.</summary>
    public int Count
    {
        get
        {
            var count = 0;
            foreach (var routine in _routines)
            {
                if (!routine.IsDone)
                {
                    count++;
                }
            }

            return count;
        }
    }

    internal Routine Start(Component owner, IEnumerator body, string? methodName = null)
    {
        var routine = new Routine(owner, body, methodName);
        if (!owner.SceneObject.ActiveInHierarchy || owner.IsDestroyed)
        {
            _world.Log.Warning($"A routine of {owner.GetType().Name} on \"{owner.Name}\" was not started: the object is inactive");
            routine.IsDone = true;
            return routine;
        }

        owner.RoutineCount++;
        _routines.Add(routine);
        // Started from outside a frame (a test, a network callback), the body still sees its own world.
        using var scope = _world.Enter();
        Advance(routine);
        return routine;
    }

    internal Routine? StartByName(Component owner, string methodName, object? argument)
    {
        var method = s_methods.GetOrAdd((owner.GetType(), methodName), static key => FindRoutineMethod(key.Item1, key.Item2));
        if (method == null)
        {
            _world.Log.Error($"{owner.GetType().Name} on \"{owner.Name}\" has no routine method \"{methodName}\"");
            return null;
        }

        object? body;
        try
        {
            body = method.Invoke(owner, method.GetParameters().Length == 0 ? null : [argument]);
        }
        catch (Exception exception) when (exception is TargetInvocationException or ArgumentException)
        {
            _world.ReportCallbackException(owner, $"routine \"{methodName}\"", exception.InnerException ?? exception);
            return null;
        }

        return body is IEnumerator enumerator ? Start(owner, enumerator, methodName) : null;
    }

    private static MethodInfo? FindRoutineMethod(Type type, string name)
    {
        foreach (var method in type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (method.Name == name && typeof(IEnumerator).IsAssignableFrom(method.ReturnType) && method.GetParameters().Length <= 1)
            {
                return method;
            }
        }

        return null;
    }

    internal void Stop(Routine routine) => Finish(routine);

    internal void StopByName(Component owner, string methodName)
    {
        foreach (var routine in _routines)
        {
            if (!routine.IsDone && routine.Owner == owner && routine.MethodName == methodName)
            {
                Finish(routine);
            }
        }
    }

    internal void StopAll(Component owner)
    {
        if (owner.RoutineCount == 0)
        {
            return;
        }

        foreach (var routine in _routines)
        {
            if (!routine.IsDone && routine.Owner == owner)
            {
                Finish(routine);
            }
        }
    }

    internal void StopOwnedBy(SceneObject obj)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            StopAll(components[i]);
        }
    }

    internal void Run()
    {
        if (_routines.Count == 0)
        {
            return;
        }

        var frame = _world.Time.FrameCount;
        var now = _world.Time.TimeAsDouble;
        var end = _routines.Count;
        for (var i = 0; i < end; i++)
        {
            var routine = _routines[i];
            if (routine.IsDone)
            {
                continue;
            }

            if (routine.WaitingFor != null)
            {
                if (!routine.WaitingFor.IsDone)
                {
                    continue;
                }

                routine.WaitingFor = null;
            }
            else if (frame < routine.WakeFrame || now + WakeTolerance < routine.WakeTime)
            {
                continue;
            }

            Advance(routine);
        }

        _routines.RemoveAll(static r => r.IsDone);
    }

    private void Advance(Routine routine)
    {
        var frame = _world.Time.FrameCount;
        while (!routine.IsDone)
        {
            bool moved;
            try
            {
                moved = routine.Current.MoveNext();
            }
            catch (Exception exception)
            {
                _world.ReportCallbackException(routine.Owner, "a routine", exception);
                Finish(routine);
                return;
            }

            if (routine.IsDone)
            {
                return;
            }

            if (!moved)
            {
                if (routine.Pop())
                {
                    continue;
                }

                Finish(routine);
                ResumeWaiter(routine);
                return;
            }

            switch (routine.Current.Current)
            {
                case null:
                case WaitOneFrame:
                    routine.WakeFrame = frame + 1;
                    routine.WakeTime = 0;
                    return;
                case WaitSeconds wait:
                    routine.WakeFrame = frame + 1;
                    routine.WakeTime = _world.Time.TimeAsDouble + Math.Max(0f, wait.Seconds);
                    return;
                case Routine other:
                    if (!other.IsDone)
                    {
                        routine.WaitingFor = other;
                        other.Waiter ??= routine;
                        return;
                    }

                    continue;
                case IEnumerator inner:
                    routine.Push(inner);
                    continue;
                default:
                    _world.Log.Warning($"A routine of {routine.Owner.GetType().Name} on \"{routine.Owner.Name}\" yielded {routine.Current.Current.GetType().Name}, which it cannot wait for; it resumes next frame");
                    routine.WakeFrame = frame + 1;
                    routine.WakeTime = 0;
                    return;
            }
        }
    }

    /// <summary>A routine that waits for one that just ended goes on in the same frame, as a nested one would.</summary>
    private void ResumeWaiter(Routine ended)
    {
        var waiter = ended.Waiter;
        ended.Waiter = null;
        if (waiter != null && !waiter.IsDone && waiter.WaitingFor == ended)
        {
            waiter.WaitingFor = null;
            Advance(waiter);
        }
    }

    private void Finish(Routine routine)
    {
        if (routine.IsDone)
        {
            return;
        }

        routine.IsDone = true;
        routine.Owner.RoutineCount--;
    }
}
