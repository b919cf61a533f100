namespace Sandlot.Game.WorldObjects.Rules;

/// <summary>Each player's most recent spawns, newest last, at most <see cref="Depth"/> of them: what undo may take back.</summary>
public sealed class SpawnHistory
{
    public const int Depth = 10;

    private readonly Dictionary<int, List<int>> _byActor = [];

    /// <summary>Records a new spawn; the oldest falls out once the history is full.</summary>
    public void Push(int actor, int viewId)
    {
        if (!_byActor.TryGetValue(actor, out var list))
        {
            list = new List<int>(Depth + 1);
            _byActor[actor] = list;
        }

        list.Add(viewId);
        if (list.Count > Depth)
        {
            list.RemoveAt(0);
        }
    }

    /// <summary>The view ids of the player's history, oldest first; empty when none.</summary>
    public IReadOnlyList<int> Of(int actor) => _byActor.TryGetValue(actor, out var list) ? list : [];

    public void Remove(int actor, int viewId)
    {
        if (_byActor.TryGetValue(actor, out var list))
        {
            list.Remove(viewId);
        }
    }

    public void Forget(int actor) => _byActor.Remove(actor);

    public void Clear() => _byActor.Clear();
}
