/*
 * Each item holds its own index in SceneSlot, negative when unlisted, so Add and Remove find it
 * without a search.
 */
namespace Sandlot.Engine.Rendering;

/// <summary>An unordered list with constant-time add and remove, for the drawable things of a scene.</summary>
public sealed class SlotList<T> where T : class, ISceneSlot
{
    private readonly List<T> _items = [];

    public int Count => _items.Count;

    public T this[int index] => _items[index];

    internal bool Add(T item)
    {
        if (item.SceneSlot >= 0)
        {
            return false;
        }

        item.SceneSlot = _items.Count;
        _items.Add(item);
        return true;
    }

    internal bool Remove(T item)
    {
        var slot = item.SceneSlot;
        if (slot < 0 || slot >= _items.Count || _items[slot] != item)
        {
            return false;
        }

        // Removing A from A, B, C moves C into slot 0, leaving C, B.
        var last = _items[^1];
        _items[slot] = last;
        last.SceneSlot = slot;
        _items.RemoveAt(_items.Count - 1);
        // Comes last because the removed item may itself be the last one, whose slot was just
        // rewritten.
        item.SceneSlot = -1;
        return true;
    }
}
