using System.Collections;

namespace Sandlot.Engine.Scene;

/// <summary>A running timed routine: an iterator that yields <see cref="Time.WaitSeconds"/>, <see cref="Time.WaitOneFrame"/>, null, or another routine.</summary>
public sealed class Routine
{
    private Stack<IEnumerator>? _outer;

    internal Routine(Component owner, IEnumerator body, string? methodName)
    {
        Owner = owner;
        Current = body;
        MethodName = methodName;
    }

    public Component Owner { get; }

    public bool IsDone { get; internal set; }

    internal string? MethodName { get; }

    internal IEnumerator Current { get; private set; }

    internal double WakeTime { get; set; }

    internal int WakeFrame { get; set; }

    internal Routine? WaitingFor { get; set; }

    /// <summary>The routine that waits for this one, resumed the moment this one ends.</summary>
    internal Routine? Waiter { get; set; }

    internal void Push(IEnumerator inner)
    {
        (_outer ??= new Stack<IEnumerator>()).Push(Current);
        Current = inner;
    }

    internal bool Pop()
    {
        if (_outer == null || _outer.Count == 0)
        {
            return false;
        }

        Current = _outer.Pop();
        return true;
    }
}
