using System.Numerics;
using Sandlot.Engine.Mathematics;
using Sandlot.Engine.Networking;
using Sandlot.Engine.Scene;
using Sandlot.Game.Lobby.Vocabulary;

namespace Sandlot.Game.Match.Hud;

/// <summary>What the local player learns when hurt: where the attacker stands, and on death who it was and with what.</summary>
public sealed partial class HudFeedback
{
    /// <summary>The local character took damage credited to <paramref name="attacker"/> (the stamped sender's name, or "Explosion").</summary>
    public void OnLocalDamage(string attacker)
    {
        _damageLeft = DamageHintTime;
        _damageFrame = World.Time.FrameCount;
        var character = CharacterOf(attacker);
        _damageHasSource = character != null;
        if (character != null)
        {
            _damageFrom = character.Transform.Position;
        }
    }

    /// <summary>
    /// The damage the local character took this frame came from a blast centred at <paramref name="blast"/>: the hint
    /// points there rather than at whoever fired. Ignored when no damage landed this frame (a dead character, a refused
    /// amount) or the position is not a finite point near the character.
    /// A death by the player's own blast names the weapon that fired it (<paramref name="weapon"/>, its object name, when known).
    /// </summary>
    public void OnLocalBlast(Vector3 blast, Vector3 victim, string weapon = "")
    {
        if (_damageFrame != World.Time.FrameCount || _damageLeft <= 0f || !MathEx.IsFinite(blast)
            || Vector3.DistanceSquared(blast, victim) > MaxBlastHintDistance * MaxBlastHintDistance)
        {
            return;
        }

        _damageFrom = blast;
        _damageHasSource = true;
        var self = DisplayNames.Local(World);
        if (_deathFrame == World.Time.FrameCount && _deathKiller == self && weapon.Length > 0 && killer_text != null)
        {
            killer_text.Value = KillerLine(self, self, WeaponCaption.Of(weapon));
        }
    }

    /// <summary>The local character died; the respawn panel names the killer and the weapon that character holds here.</summary>
    public void OnLocalDeath(string killer)
    {
        _deathFrame = World.Time.FrameCount;
        _deathKiller = killer;
        if (killer_text != null)
        {
            // One's own ray comes from the weapon in hand; a blast names its own weapon once it reports itself.
            var self = DisplayNames.Local(World);
            var weapon = killer == self ? WeaponOf(GameManager.Instance?.player) : WeaponOf(CharacterOf(killer));
            killer_text.Value = KeptKillerLine(killer, self, weapon);
        }
    }

    // The respawn panel's lines by killer, own name and weapon: the same ones come back all match long.
    private readonly Dictionary<(string Killer, string Self, string? Weapon), string> _killerLines = [];

    private string KeptKillerLine(string killer, string self, string? weapon)
    {
        if (!_killerLines.TryGetValue((killer, self, weapon), out var line))
        {
            if (_killerLines.Count >= 256)
            {
                _killerLines.Clear();
            }

            line = KillerLine(killer, self, weapon);
            _killerLines[(killer, self, weapon)] = line;
        }

        return line;
    }

    /// <summary>The respawn panel's line: who killed the local player and with what; the weapon is left out when unknown.</summary>
    public static string KillerLine(string killer, string self, string? weapon)
    {
        if (killer == DisplayNames.Explosion)
        {
            return "Killed by an explosion";
        }

        var with = weapon != null ? " with the " + weapon : string.Empty;
        return killer == self ? "You killed yourself" + with : "Killed by <color=red>" + DisplayNames.Markup(killer) + "</color>" + with;
    }

    /// <summary>Another player's character as this client shows it, found by the name its owner goes by here.</summary>
    private SceneObject? CharacterOf(string name)
    {
        if (name.Length == 0 || name == DisplayNames.Explosion)
        {
            return null;
        }

        foreach (var character in World.FindAllWithTag(Tags.Player))
        {
            var view = NetworkView.Get(character);
            if (view == null || view.IsMine || character.IsDestroying)
            {
                continue;
            }

            var owner = view.Owner;
            if (owner != null && DisplayNames.Of(World, owner) == name)
            {
                return character;
            }
        }

        return null;
    }

    private static string? WeaponOf(SceneObject? character)
    {
        var weapons = character?.GetComponent<IHudWeapons>();
        if (weapons == null || weapons.WeaponCount == 0)
        {
            return null;
        }

        var index = weapons.current_weapon;
        return index >= 0 && index < weapons.WeaponCount ? WeaponCaption.Of(weapons.WeaponName(index)) : null;
    }
}
