using Sandlot.Engine.Diagnostics;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Testing;
using Sandlot.Game.Content.Maps;
using Sandlot.Game.Content.Maps.Kit;

namespace Sandlot.Game.Tests.Content.Maps;

/// <summary>A headless world with the six maps registered and one of them loaded.</summary>
internal sealed class LoadedMap
{
    private LoadedMap(World world, MemoryLogSink log, MapSceneInfo info)
    {
        World = world;
        Log = log;
        Info = info;
    }

    public World World { get; }

    public MemoryLogSink Log { get; }

    public MapSceneInfo Info { get; }

    public static LoadedMap Load(string name)
    {
        var log = new MemoryLogSink();
        var world = new World(new WorldOptions { Name = name, LogSinks = [log] });
        MapSceneInfo? info = null;
        MapCatalog.RegisterAll(world, (_, i) => info = i);
        world.LoadScene(name);
        world.Step(2);
        return new LoadedMap(world, log, info ?? throw new InvalidOperationException($"{name} did not report its scene"));
    }

    /// <summary>Every object in the scene with its world pose, depth first, for comparing two builds.</summary>
    public List<string> Describe()
    {
        var lines = new List<string>();
        foreach (var root in World.Roots)
        {
            Walk(root.Transform);
        }

        return lines;

        void Walk(Transform t)
        {
            lines.Add($"{t.SceneObject.Name}|{t.SceneObject.Tag}|{t.Position}|{t.Rotation}|{t.LossyScale}|{t.SceneObject.Components.Count}");
            for (var i = 0; i < t.ChildCount; i++)
            {
                Walk(t.GetChild(i));
            }
        }
    }
}
