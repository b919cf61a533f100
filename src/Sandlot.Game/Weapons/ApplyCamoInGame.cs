using Sandlot.Engine.Rendering;
using Sandlot.Engine.Scene;

namespace Sandlot.Game.Weapons;

/// <summary>
/// A weapon's camouflage: on the owner, the material stored for this weapon replaces every part's material once, when
/// the weapon is first selected; on the other clients, the name the owner streams is applied by the weapon manager.
/// </summary>
public sealed class ApplyCamoInGame : Component
{
    public const string KeyPrefix = "CurCamo";
    public const string NoCamo = "default";
    private const string InstanceSuffix = " (Instance)";

    public SceneObject? allCamosList;
    public Material[] allCamos = [];
    public string curCamo = string.Empty;
    public bool doOnce;
    public Material? DefaultMat;

    private readonly List<MeshRenderer> _renderers = [];

    // Every part's material as built, so a reused weapon loses the camouflage of its last owner.
    private readonly List<(MeshRenderer Renderer, Material? Material)> _built = [];

    protected override void OnRecordedForReuse()
    {
        _built.Clear();
        Record(Transform);

        void Record(Transform t)
        {
            if (t.SceneObject.GetComponent<MeshRenderer>() is { } renderer)
            {
                _built.Add((renderer, renderer.Material));
            }

            for (var i = 0; i < t.ChildCount; i++)
            {
                Record(t.GetChild(i));
            }
        }
    }

    protected override void OnReused()
    {
        foreach (var (renderer, material) in _built)
        {
            renderer.Material = material;
        }

        curCamo = string.Empty;
        doOnce = false;
        DefaultMat = null;
    }

    protected override void OnFirstActive()
    {
        if (GetComponent<Weapon>()?.ownerView is { IsMine: false })
        {
            return;
        }

        var stored = World.Store.GetString(KeyPrefix + SceneObject.Name, NoCamo);
        if (stored == NoCamo || doOnce)
        {
            return;
        }

        doOnce = true;
        GetDefaultMat();
        World.Log.Info(stored);
        var material = CamoMaterials.Find(stored);
        foreach (var renderer in Renderers())
        {
            renderer.Material = material;
            curCamo = stored;
        }
    }

    /// <summary>Records the material of the last part visited, before a camouflage covers them.</summary>
    public void GetDefaultMat()
    {
        foreach (var renderer in Renderers())
        {
            DefaultMat = renderer.Material;
        }
    }

    /// <summary>Applies the received name on another player's copy of this weapon.</summary>
    public void SendCamoOverNetwork()
    {
        var material = CamoMaterials.Find(curCamo.Replace(InstanceSuffix, string.Empty, StringComparison.Ordinal));
        foreach (var renderer in Renderers())
        {
            renderer.Material = material;
        }
    }

    /// <summary>The mesh renderers of this object and its active descendants, the object itself first, in hierarchy order.</summary>
    private List<MeshRenderer> Renderers()
    {
        _renderers.Clear();
        Collect(Transform, _renderers);
        return _renderers;

        static void Collect(Transform t, List<MeshRenderer> into)
        {
            if (t.SceneObject.GetComponent<MeshRenderer>() is { } renderer)
            {
                into.Add(renderer);
            }

            for (var i = 0; i < t.ChildCount; i++)
            {
                var child = t.GetChild(i);
                if (child.SceneObject.ActiveSelf)
                {
                    Collect(child, into);
                }
            }
        }
    }
}
