using Sandlot.Engine.Networking;

namespace Sandlot.Game.Weapons;

/// <summary>
/// What the other copies of a character show of its weapons: the owner streams its attack flag, the selected index and
/// that weapon's camouflage; each copy selects the weapon and replays the shots at its own copy's firing rate.
/// Hits never travel this way.
/// </summary>
public sealed partial class WeaponManager : IStreamSerializable
{
    private const int FlameThrowerIndex = 8;

    private string? _camoKeyName;
    private string _camoKey = string.Empty;

    public void OnSerialize(NetworkStreamWriter writer)
    {
        // The attack flag as the others see it: fired within the current weapon's interval. The bare flag drops 0.05 s
        // before each next shot, so a fast weapon's (the flame thrower's 0.06 s) was up a sixth of the time and the
        // stream's ticks rarely caught it: the copy's flame flickered and most shots were never replayed.
        writer.WriteBool(attack || (weapons.Length > current_local_weapon && weapons[current_local_weapon].IS_ATTACKING));
        writer.WriteInt(current_local_weapon);
        var camo = weapons.Length > current_local_weapon ? weapons[current_local_weapon].GetComponent<ApplyCamoInGame>() : null;
        writer.WriteString(camo is { curCamo.Length: > 0 } ? camo.curCamo : null);
    }

    public void OnDeserialize(NetworkStreamReader reader)
    {
        network_attack = reader.ReadBool();
        var n = reader.ReadInt();

        // The index indexes this copy's own list; a value outside it is a bad packet, not a weapon.
        if (n < 0 || n >= weapons.Length)
        {
            reader.ReadString();
            return;
        }

        if (n != current_network_weapon)
        {
            ChangeWeapon(n);
        }

        var camo = weapons[n].GetComponent<ApplyCamoInGame>();
        var received = reader.ReadString(camo?.curCamo);
        if (camo == null || reader.Failed)
        {
            return;
        }

        camo.curCamo = received ?? string.Empty;
        if (World.Store.GetString(CharacterCamoKey(), ApplyCamoInGame.NoCamo) != ApplyCamoInGame.NoCamo)
        {
            camo.SendCamoOverNetwork();
        }
    }

    /// <summary>"CurCamo" and the character's object name, built again only when the name changes: it is read on every received tick.</summary>
    private string CharacterCamoKey()
    {
        var name = SceneObject.Name;
        if (!ReferenceEquals(name, _camoKeyName))
        {
            _camoKeyName = name;
            _camoKey = ApplyCamoInGame.KeyPrefix + name;
        }

        return _camoKey;
    }

    /// <summary>A copy's frame: the flame while the owner fires the flame thrower, and one mirrored shot per interval.</summary>
    private void CopyFrame()
    {
        var flaming = current_network_weapon == FlameThrowerIndex && network_attack;
        FlameThrowerFlame?.SetActive(flaming);
        ShotSound.Hold(fire_audio_source, weapons[current_network_weapon], flaming);
        var weapon = weapons[current_network_weapon];
        if (network_attack && !network_local_attack && FixedSteps.Reached(World, weapon.NEXT_ATTACK_EVENT))
        {
            network_local_attack = true;
            ShotSound.Shot(fire_audio_source, weapon);

            weapon.NEXT_ATTACK_EVENT = FixedSteps.After(World, weapon.ATTACK_RATE);
            Delayed_AttackFinish_Network(weapon.ATTACK_RATE - 0.05f);
        }

        animator?.SetBool("attack", network_local_attack);
    }
}
