/*
 * Builds a test world, registers the maps in it and loads one by name, for tests that inspect the
 * built scene. Load is the only way to get an instance; the caller owns it and must dispose it,
 * which disposes the world. Describe flattens the scene into lines that two builds can be compared
 * by.
 */
using Sandlot.Engine.Diagnostics;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Testing;
using Sandlot.Game.Content.Maps;
using Sandlot.Game.Content.Maps.Kit;

namespace Sandlot.Game.Tests.Content.Maps;

/// <summary>A headless world with the six maps registered and one of them loaded.</summary>
internal sealed class LoadedMap : IDisposable
{
    private readonly TestWorld _test;

    private LoadedMap(TestWorld test, MapSceneInfo info)
    {
        _test = test;
        Info = info;
    }

    public World World => _test.World;

    public MemoryLogSink Log => _test.Log;

    public MapSceneInfo Info { get; }

    public static LoadedMap Load(string name)
    {
        var test = new TestWorld(name);
        MapSceneInfo? info = null;
        // The callback captures the scene's info when a map reports it; if none has reported after
        // the load and two steps, Load throws.
        MapCatalog.RegisterAll(test.World, (_, i) => info = i);
        test.World.LoadScene(name);
        test.Step(2);
        return new LoadedMap(test, info ?? throw new InvalidOperationException($"{name} did not report its scene"));
    }

    public void Dispose() => _test.Dispose();

    /// <summary>Every object in the scene with its world pose, depth first, for comparing two builds.</summary>
    public List<string> Describe()
    {
        var lines = new List<string>();
        foreach (var root in World.Roots)
        {
            Walk(root.Transform);
        }

        return lines;

        // A parent's line precedes its children's, so a changed order of siblings shows up as a
        // difference too.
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
