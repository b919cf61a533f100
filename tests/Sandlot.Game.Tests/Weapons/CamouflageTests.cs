/*
 * Checks how ApplyCamoInGame picks and applies a weapon's material, from the stored name and from
 * a received one. Weapon builds a small rifle in the test world with one visible and one inactive
 * renderer, both starting with the shared s_own material, and each test compares their materials
 * with the component's fields afterwards. The world belongs to the test instance and is disposed
 * with it.
 */
using Sandlot.Engine.Mathematics;
using Sandlot.Engine.Rendering;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Testing;
using Sandlot.Game.Weapons;

namespace Sandlot.Game.Tests.Weapons;

public sealed class CamouflageTests : IDisposable
{
    private readonly TestWorld _test = new(new WorldOptions { Name = "camo" });

    public void Dispose() => _test.Dispose();

    private static readonly Material s_own = new("Own", new Color(0.2f, 0.2f, 0.2f));

    /// <summary>A weapon of two parts, one of them under an inactive child, with its store value set (null: no entry).</summary>
    private (ApplyCamoInGame Camo, MeshRenderer Shown, MeshRenderer Hidden) Weapon(string? stored)
    {
        var world = _test.World;
        if (stored != null)
        {
            // Must be stored before the rifle becomes active, so that the name is already there
            // when the components first run.
            world.Store.SetString("CurCamoRifle", stored);
        }

        var obj = new SceneObject(world, "Rifle");
        // Kept inactive while the parts are added, so that activation finds both renderers with
        // their own material set.
        obj.SetActive(false);
        obj.AddComponent<Weapon>();
        var camo = obj.AddComponent<ApplyCamoInGame>();
        var shown = new SceneObject(world, "Barrel", obj.Transform).AddComponent<MeshRenderer>();
        shown.Set(Mesh.Box, s_own);
        var off = new SceneObject(world, "Spare", obj.Transform);
        var hidden = off.AddComponent<MeshRenderer>();
        hidden.Set(Mesh.Box, s_own);
        off.SetActive(false);
        obj.SetActive(true);
        world.Step(1);
        return (camo, shown, hidden);
    }

    /// <summary>
    /// With null or "default" the barrel keeps "Own" and curCamo stays empty; an unknown name is
    /// still kept in curCamo, but the barrel ends up with no material.
    /// </summary>
    [Theory]
    [InlineData(null, "Own", "")]
    [InlineData("default", "Own", "")]
    [InlineData("Camo Snow", "Camo Snow", "Camo Snow")]
    [InlineData("No Such Camo", null, "No Such Camo")]
    public void The_stored_camouflage_covers_the_active_parts_once_and_an_unknown_name_leaves_them_without_material(string? stored, string? material, string curCamo)
    {
        var (camo, shown, hidden) = Weapon(stored);
        Assert.Equal(material, shown.Material?.Name);
        Assert.Equal("Own", hidden.Material?.Name);
        Assert.Equal(curCamo, camo.curCamo);
        // The weapon's own material is remembered only when a camouflage replaced it, so it stays
        // null in the first two rows.
        Assert.Equal(stored is null or "default" ? null : "Own", camo.DefaultMat?.Name);
    }

    [Fact]
    public void A_received_name_is_applied_without_the_instance_suffix()
    {
        var (camo, shown, _) = Weapon(null);
        camo.curCamo = "Camo Urban (Instance)";
        camo.SendCamoOverNetwork();
        Assert.Equal("Camo Urban", shown.Material?.Name);
    }
}
