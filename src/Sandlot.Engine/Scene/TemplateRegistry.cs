namespace Sandlot.Engine.Scene;

/// <summary>Templates by name. A template is a builder that makes a fresh object tree in a world and returns its root.</summary>
public sealed class TemplateRegistry
{
    private readonly Dictionary<string, Func<World, SceneObject>> _builders = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reusable = new(StringComparer.Ordinal);

    public void Register(string name, Func<World, SceneObject> build) => Register(name, build, reusable: false);

    /// <summary>
    /// Registers a template; a <paramref name="reusable"/> one has its destroyed copies put away and handed out again
    /// by the next instantiation, put back as built, so a copy made over and over (a character) builds nothing anew.
    /// Every component of such a template must put its runtime state back in <see cref="Component.OnReused"/>.
    /// </summary>
    public void Register(string name, Func<World, SceneObject> build, bool reusable)
    {
        _builders[name] = build;
        if (reusable)
        {
            _reusable.Add(name);
        }
        else
        {
            _reusable.Remove(name);
        }
    }

    public bool Remove(string name)
    {
        _reusable.Remove(name);
        return _builders.Remove(name);
    }

    public bool Contains(string name) => _builders.ContainsKey(name);

    /// <summary>True for a template whose destroyed copies are kept for reuse.</summary>
    public bool IsReusable(string name) => _reusable.Contains(name);

    public IEnumerable<string> Names => _builders.Keys;

    internal bool TryGet(string name, out Func<World, SceneObject> build) => _builders.TryGetValue(name, out build!);
}
