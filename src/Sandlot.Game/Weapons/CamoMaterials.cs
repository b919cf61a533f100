using Sandlot.Engine.Mathematics;
using Sandlot.Engine.Rendering;

namespace Sandlot.Game.Weapons;

/// <summary>The camouflage materials a weapon can wear, found by the name the store keeps for it.</summary>
public static class CamoMaterials
{
    private static readonly Dictionary<string, Material> s_byName = Build(
        new Material("Camo Desert", new Color(0.76f, 0.64f, 0.42f)),
        new Material("Camo Woodland", new Color(0.28f, 0.36f, 0.20f)),
        new Material("Camo Snow", new Color(0.88f, 0.90f, 0.93f)),
        new Material("Camo Urban", new Color(0.42f, 0.44f, 0.48f)),
        new Material("Camo Gold", new Color(0.93f, 0.74f, 0.22f)));

    public static IReadOnlyCollection<Material> All => s_byName.Values;

    /// <summary>The material of that name, or null when there is none.</summary>
    public static Material? Find(string name) => s_byName.GetValueOrDefault(name);

    private static Dictionary<string, Material> Build(params Material[] materials)
    {
        var byName = new Dictionary<string, Material>(StringComparer.Ordinal);
        foreach (var material in materials)
        {
            byName[material.Name] = material;
        }

        return byName;
    }
}
