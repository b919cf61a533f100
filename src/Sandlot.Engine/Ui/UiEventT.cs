/*
 * Holds listeners in a list but calls them from an array copy, so adding or removing during a call
 * never disturbs the loop under way. The copy is rebuilt only by the first Invoke after a change;
 * other calls reuse it.
 */
using Sandlot.Engine.Scene;

namespace Sandlot.Engine.Ui;

/// <summary>A UI event that carries a value (the new text, index or state); see <see cref="UiEvent"/> for the rules.</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> _listeners = [];
    private Action<T>[] _snapshot = [];
    private bool _dirty;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener)
    {
        _listeners.Add(listener);
        _dirty = true;
    }

    public void RemoveListener(Action<T> listener)
    {
        if (_listeners.Remove(listener))
        {
            _dirty = true;
        }
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _dirty = true;
    }

    public void Invoke(T value)
    {
        if (_dirty)
        {
            _snapshot = [.. _listeners];
            _dirty = false;
        }

        var listeners = _snapshot;
        for (var i = 0; i < listeners.Length; i++)
        {
            // With no current world the catch filter is false, so the exception leaves Invoke and
            // the remaining listeners are skipped.
            try
            {
                listeners[i](value);
            }
            catch (Exception exception) when (World.CurrentOrNull != null)
            {
                World.Current.Log.Error($"A UI listener failed: {exception.GetType().Name}: {exception.Message}{Environment.NewLine}{exception.StackTrace}");
            }
        }
    }
}
