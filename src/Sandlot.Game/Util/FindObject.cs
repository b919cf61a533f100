using Sandlot.Engine.Scene;

namespace Sandlot.Game.Util;

/// <summary>Finds a named object under a parent, for reaching HUD panels and vehicle parts by name.</summary>
public static class FindObject
{
    /// <summary>
    /// The first object named exactly <paramref name="name"/> in depth-first order, the parent itself first,
    /// inactive objects included; null when there is none.
    /// </summary>
    public static SceneObject? Find(SceneObject parent, string name)
    {
        ArgumentNullException.ThrowIfNull(parent);
        if (string.Equals(parent.Name, name, StringComparison.Ordinal))
        {
            return parent;
        }

        var transform = parent.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            var found = Find(transform.GetChild(i).SceneObject, name);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }
}
