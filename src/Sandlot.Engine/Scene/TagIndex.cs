/*
 * Maps each tag to a list of objects in the order they were added, and answers lookups by scanning
 * that list. Inactive objects stay listed and are skipped at lookup, so activation changes need no
 * update here.
 */
namespace Sandlot.Engine.Scene;

/// <summary>Objects grouped by tag, so finding by tag does not walk the whole scene.</summary>
internal sealed class TagIndex
{
    private readonly Dictionary<string, List<SceneObject>> _byTag = new(StringComparer.Ordinal);

    public void Add(SceneObject obj, string tag)
    {
        if (!_byTag.TryGetValue(tag, out var list))
        {
            list = [];
            _byTag[tag] = list;
        }

        list.Add(obj);
    }

    public void Remove(SceneObject obj, string tag)
    {
        if (_byTag.TryGetValue(tag, out var list))
        {
            // An emptied list stays in the dictionary, and Add picks it up again when the tag
            // returns.
            list.Remove(obj);
        }
    }

    /// <summary>
    /// The object joins the end of the new list, so First prefers active objects that had the tag
    /// earlier.
    /// </summary>
    public void Move(SceneObject obj, string from, string to)
    {
        Remove(obj, from);
        Add(obj, to);
    }

    public SceneObject? First(string tag)
    {
        if (_byTag.TryGetValue(tag, out var list))
        {
            for (var i = 0; i < list.Count; i++)
            {
                if (list[i].ActiveInHierarchy)
                {
                    return list[i];
                }
            }
        }

        return null;
    }

    /// <summary>
    /// Appends to results without clearing it.
    /// </summary>
    public void All(string tag, List<SceneObject> results)
    {
        if (_byTag.TryGetValue(tag, out var list))
        {
            for (var i = 0; i < list.Count; i++)
            {
                if (list[i].ActiveInHierarchy)
                {
                    results.Add(list[i]);
                }
            }
        }
    }
}
