using System.Numerics;

namespace Sandlot.Engine.Scene;

/// <summary>Instantiating templates and loading scenes.</summary>
public sealed partial class World
{
    private int _pendingSceneIndex = -1;

    /// <summary>The name of the scene loaded last, or empty before any.</summary>
    public string ActiveSceneName { get; private set; } = string.Empty;

    /// <summary>True from a load request until the new scene is built.</summary>
    public bool IsSceneLoadPending => _pendingSceneIndex >= 0;

    /// <summary>Raised once a new scene has been built and its objects created.</summary>
    public event Action<string>? SceneLoaded;

    /// <summary>Raised just before the current scene's objects are destroyed for another scene.</summary>
    public event Action<string>? SceneUnloading;

    /// <summary>Builds a copy of a template, named "&lt;template&gt;(Clone)", at a pose and under an optional parent.</summary>
    /// <param name="prepare">Runs on the new root before any of its components is created (network identity, say).</param>
    public SceneObject? Instantiate(string template, Vector3 position, Quaternion rotation, Transform? parent = null, Action<SceneObject>? prepare = null)
    {
        if (!Templates.TryGet(template, out var build))
        {
            Log.Error($"Template \"{template}\" is not registered");
            return null;
        }

        using var scope = Enter();
        var reusable = Templates.IsReusable(template);
        if (reusable && TakeParked(template, position, rotation, parent, prepare) is { } reused)
        {
            return reused;
        }

        SceneObject root;
        using (BeginConstruction())
        {
            var firstConstructed = _constructed.Count;
            root = build(this);
            if (reusable)
            {
                RecordForReuse(template, root, firstConstructed);
            }

            root.Name = template + "(Clone)";
            if (parent != null)
            {
                root.Transform.SetParent(parent, keepWorldPose: false);
            }

            root.Transform.SetPositionAndRotation(position, rotation);
            prepare?.Invoke(root);
        }

        return root;
    }

    public SceneObject? Instantiate(string template) => Instantiate(template, Vector3.Zero, Quaternion.Identity);

    /// <summary>Replaces the scene at the end of this frame.</summary>
    public void LoadScene(string name)
    {
        var index = Scenes.IndexOf(name);
        if (index < 0)
        {
            Log.Error($"Scene \"{name}\" is not registered");
            return;
        }

        _pendingSceneIndex = index;
    }

    public void LoadScene(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= Scenes.Count)
        {
            Log.Error($"There is no scene with build index {buildIndex}");
            return;
        }

        _pendingSceneIndex = buildIndex;
    }

    private void ProcessSceneLoad()
    {
        if (_pendingSceneIndex < 0)
        {
            return;
        }

        var index = _pendingSceneIndex;
        _pendingSceneIndex = -1;
        var name = Scenes.NameOf(index);
        SceneUnloading?.Invoke(ActiveSceneName);
        _destroyingForGood = true;
        _spares.Clear();
        DestroyParked();
        foreach (var root in _roots.ToArray())
        {
            if (!root.KeepAcrossScenes)
            {
                DestroyNow(root);
            }
        }

        _destroyingForGood = false;

        _pendingDestroys.RemoveAll(p => (p.Object?.IsDestroyed ?? false) || (p.Component?.IsDestroyed ?? false));
        ActiveSceneName = name;
        using (BeginConstruction())
        {
            Scenes.BuilderOf(index)(this);
        }

        SceneLoaded?.Invoke(name);
    }
}
