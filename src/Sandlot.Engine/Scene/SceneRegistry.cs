namespace Sandlot.Engine.Scene;

/// <summary>Scenes by name and by build index (the order they were registered in, from 0).</summary>
public sealed class SceneRegistry
{
    private readonly List<(string Name, Action<World> Build)> _scenes = [];

    /// <summary>Registers a scene builder and returns its build index; registering a name again replaces its builder.</summary>
    public int Register(string name, Action<World> build)
    {
        var index = IndexOf(name);
        if (index >= 0)
        {
            _scenes[index] = (name, build);
            return index;
        }

        _scenes.Add((name, build));
        return _scenes.Count - 1;
    }

    public int Count => _scenes.Count;

    public int IndexOf(string name) => _scenes.FindIndex(s => s.Name == name);

    public string NameOf(int index) => _scenes[index].Name;

    public bool Contains(string name) => IndexOf(name) >= 0;

    internal Action<World> BuilderOf(int index) => _scenes[index].Build;
}
