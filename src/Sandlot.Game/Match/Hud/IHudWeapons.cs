using Sandlot.Engine.Scene;

namespace Sandlot.Game.Match.Hud;

/// <summary>A character's weapons as the HUD shows and picks them.</summary>
public interface IHudWeapons
{
    SceneObject SceneObject { get; }

    int WeaponCount { get; }

    /// <summary>The weapon this client picked for its own character.</summary>
    int current_local_weapon { get; }

    /// <summary>The weapon every client sees the character hold.</summary>
    int current_weapon { get; }

    /// <summary>The object name of a weapon, which <see cref="WeaponCaption"/> turns into its caption.</summary>
    string WeaponName(int index);

    void ChangeWeapon(int number_weapon);
}
