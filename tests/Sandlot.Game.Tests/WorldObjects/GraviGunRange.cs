using System.Numerics;
using Sandlot.Engine.Mathematics;
using Sandlot.Engine.Scene;
using Sandlot.Game.Match;
using Sandlot.Game.Tests.Player;
using Sandlot.Game.Weapons;
using Sandlot.Game.WorldObjects;

namespace Sandlot.Game.Tests.WorldObjects;

/// <summary>
/// One offline character whose gravity gun looks through a sight the test places, so where a pick-up ray goes and
/// where the carried prop is pulled do not depend on the camera rig following the character.
/// </summary>
internal sealed class GraviGunRange : IDisposable
{
    /// <summary>A crate resting on the ground ahead of the sight: its near face is 4.5 units away.</summary>
    public static readonly Vector3 CrateOnGround = new(20f, 0.5f, 5f);

    public static readonly Vector3 SightStart = new(20f, 0.5f, 0f);

    public GraviGunRange(bool ownSight = true)
    {
        Character = new OfflineCharacter();
        Gun = Character.Root.GetComponentInChildren<GraviGun>(includeInactive: true)!;
        Weapons = Character.Root.GetComponent<WeaponManager>()!;
        Sight = new SceneObject(World, "Gun Sight");
        if (ownSight)
        {
            Gun.camera = Sight.Transform;
        }

        Aim(SightStart, Vector3.UnitZ);
    }

    public OfflineCharacter Character { get; }

    public World World => Character.World;

    public GraviGun Gun { get; }

    public WeaponManager Weapons { get; }

    public SceneObject Sight { get; }

    public GuiManager Hud => Match.MatchHarness.Using(World, () => GuiManager.Instance)!;

    public bool ButtonsShown => Hud.gravity_buttons.Length > 0 && Array.TrueForAll(Hud.gravity_buttons, b => b.ActiveSelf);

    public bool ButtonsHidden => Hud.gravity_buttons.Length > 0 && Array.TrueForAll(Hud.gravity_buttons, b => !b.ActiveSelf);

    public void Aim(Vector3 from, Vector3 direction)
    {
        Sight.Transform.Position = from;
        Sight.Transform.Rotation = MathEx.LookRotation(direction);
    }

    public Prop Crate(Vector3 at)
    {
        var crate = World.Instantiate("Crate", at, Quaternion.Identity)!;
        Step(2);
        return crate.GetComponent<Prop>()!;
    }

    /// <summary>Presses a button for exactly one frame.</summary>
    public void Press(string button)
    {
        World.Input.PressButton(button);
        Step();
        World.Input.ReleaseButton(button);
    }

    /// <summary>Aims at a crate on the ground, picks it up and lifts it by the given height.</summary>
    public Prop Carry(float lift = 0f)
    {
        var crate = Crate(CrateOnGround);
        Press("Fire");
        Assert.True(Gun.take);
        if (lift != 0f)
        {
            Aim(SightStart + new Vector3(0f, lift, 0f), Vector3.UnitZ);
            Step(100);
        }

        return crate;
    }

    public void Step(int frames = 1) => Character.Step(frames);

    public void Do(Action action) => Character.Do(action);

    public void ExpectError(string fragment) => Character.ExpectError(fragment);

    public void Dispose() => Character.Dispose();
}
