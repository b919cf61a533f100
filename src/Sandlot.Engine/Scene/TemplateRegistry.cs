namespace Sandlot.Engine.Scene;

/// <summary>Templates by name. A template is a builder that makes a fresh object tree in a world and returns its root.</summary>
public sealed class TemplateRegistry
{
    private readonly Dictionary<string, Func<World, SceneObject>> _builders = new(StringComparer.Ordinal);

    public void Register(string name, Func<World, SceneObject> build) => _builders[name] = build;

    public bool Remove(string name) => _builders.Remove(name);

    public bool Contains(string name) => _builders.ContainsKey(name);

    public IEnumerable<string> Names => _builders.Keys;

    internal bool TryGet(string name, out Func<World, SceneObject> build) => _builders.TryGetValue(name, out build!);
}
