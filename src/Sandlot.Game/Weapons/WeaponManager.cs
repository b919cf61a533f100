/*
 * Tracks one character's weapons, and runs both on the owner's client and on every other client's
 * copy. IsMine decides which of two selected indexes counts, and Current, the motion values and
 * the counter all follow from that choice. OnCreated finds the components and sizes the pick-up
 * table; OnFirstActive then shortens the owner's list to what the store has unlocked. Pick-ups,
 * the next-weapon button, an emptied weapon and the network stream all end in ChangeWeapon, which
 * keeps one weapon object active. For a reused character, OnReused puts back the full list and
 * clears the last life's state before that setup can work again.
 */
using System.Globalization;
using Sandlot.Engine.Animation;
using Sandlot.Engine.Audio;
using Sandlot.Engine.Networking;
using Sandlot.Engine.Scene;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Match;
using Sandlot.Game.Match.Hud;
using Sandlot.Game.Player;

namespace Sandlot.Game.Weapons;

/// <summary>
/// The character's weapons in their fixed layout (0 gravity gun, 1 M4A1, 2 AK47, 3 shotgun, 4 RPG, 6 sniper,
/// 8 flame thrower, then the machine gun and the grenade launcher), which of them were picked up, which is selected,
/// and the HUD's bullet counter.
/// </summary>
public sealed partial class WeaponManager : Component, IPlayerDeathListener, IWeaponPose, IHudWeapons
{
    public Weapon[] weapons = [];
    public SceneObject? FlameThrowerFlame;
    public int current_local_weapon;
    public int current_network_weapon;
    public string hit_particle = string.Empty;
    public string blood_particle = string.Empty;
    public SceneObject? rpg_point;
    public SceneObject? grenadelauncher_point;
    public Weapon? GrenadeLauncher;
    public Weapon? FlameThrower;
    public Weapon? MachineGun;
    public bool attack;
    public bool reload;
    /// <summary>
    /// On a copy this is the last flag received from the owner, and CopyFrame replays shots for as
    /// long as it stays true.
    /// </summary>
    public bool network_attack;
    /// <summary>
    /// Set when a copy starts a mirrored shot; CopyFrame starts no other while it is true.
    /// </summary>
    public bool network_local_attack;
    public Animator? animator;
    public AudioSource? fire_audio_source;
    public PlayerManager? player_manager;
    public GuiManager? gui_manager;
    public PlayerMyController? player_controller;
    public IRotationMode? gravi_gun;
    /// <summary>
    /// Parallel to weapons by index, but sized before the owner's list is shortened, so it can be
    /// the longer of the two.
    /// </summary>
    public bool[] has_weapons = [];

    private NetworkView? _view;

    // The counter changes with every shot; the texts it showed before are reused instead of made again.
    private readonly Util.ShownTexts _bulletTexts = new();

    /// <summary>
    /// With no network view the character counts as the local player's own.
    /// </summary>
    private bool IsMine => _view == null || _view.IsMine;

    public int current_weapon => IsMine ? current_local_weapon : current_network_weapon;

    /// <summary>
    /// Throws on an empty list, so callers that may run without weapons check the length first.
    /// </summary>
    private Weapon Current => weapons[current_weapon];

    /// <summary>
    /// Read from the time stamp of the weapon in hand, not from the reload flag, so changing weapon
    /// can change the answer.
    /// </summary>
    public bool IS_RELOADING => !FixedSteps.Reached(World, Current.NEXT_RELOAD_EVENT);

    public float MOTION_TYPE_MOVEMENT_DIRECTIONAL => Current.MOTION_TYPE_MOVEMENT_DIRECTIONAL;

    public float MOTION_TYPE_MOVEMENT_BASE => Current.MOTION_TYPE_MOVEMENT_BASE;

    public float MOTION_TYPE_ATTACK => Current.MOTION_TYPE_ATTACK;

    public float MOTION_TYPE_RELOAD => Current.MOTION_TYPE_RELOAD;

    bool IWeaponPose.HasWeapons => weapons.Length > 0;

    int IHudWeapons.WeaponCount => weapons.Length;

    int IHudWeapons.current_local_weapon => current_local_weapon;

    string IHudWeapons.WeaponName(int index) => weapons[index].SceneObject.Name;

    protected override void OnCreated()
    {
        _view = NetworkView.Get(this);
        animator = GetComponent<Animator>();
        fire_audio_source = GetComponent<AudioSource>();
        player_manager = GetComponent<PlayerManager>();
        player_controller = GetComponent<PlayerMyController>();
        gui_manager = GuiManager.Instance;
        if (has_weapons.Length == weapons.Length)
        {
            // A reused character keeps its table.
            Array.Clear(has_weapons);
        }
        else
        {
            has_weapons = new bool[weapons.Length];
        }

        if (has_weapons.Length > 0)
        {
            // Slot 0 is the fallback when a weapon runs dry, so it is owned from the start.
            has_weapons[0] = true;
        }
    }

    protected override void OnFirstActive()
    {
        // Copies keep the full list; OnDeserialize checks the received index against it.
        if (!IsMine)
        {
            return;
        }

        if (weapons.Length > 0)
        {
            gravi_gun = weapons[0].GetComponent<IRotationMode>();
        }

        // A reused character whose owner has the same weapons unlocked as in its last life takes the same list again.
        var unlocked = (Unlocked(StoreKeys.MachineGun, MachineGun), Unlocked(StoreKeys.FlameThrower, FlameThrower), Unlocked(StoreKeys.GrenadeLauncher, GrenadeLauncher));
        // The arrays are compared by reference: the stored list was cut from the built one and
        // stands only while that one is in place.
        if (_available is { } available && available.Unlocked == unlocked && weapons == _builtWeapons)
        {
            weapons = available.Weapons;
            return;
        }

        RemoveUnavailable(StoreKeys.MachineGun, MachineGun);
        RemoveUnavailable(StoreKeys.FlameThrower, FlameThrower);
        RemoveUnavailable(StoreKeys.GrenadeLauncher, GrenadeLauncher);
        _available = (unlocked, weapons);
    }

    private ((bool, bool, bool) Unlocked, Weapon[] Weapons)? _available;

    /// <summary>
    /// A weapon that is not set counts as unlocked, matching RemoveUnavailable, which has nothing
    /// to take out then.
    /// </summary>
    private bool Unlocked(string key, Weapon? weapon) => weapon == null || World.Store.GetInt(key) == 1;

    private Weapon[] _builtWeapons = [];

    /// <summary>
    /// Keeping the reference is enough, because RemoveUnavailable makes a new array and leaves this
    /// one whole.
    /// </summary>
    protected override void OnRecordedForReuse() => _builtWeapons = weapons;

    // The weapons as built (a store setting may have taken some out of the list), the first one in hand, nothing firing.
    protected override void OnReused()
    {
        weapons = _builtWeapons;
        current_local_weapon = 0;
        current_network_weapon = 0;
        attack = false;
        reload = false;
        network_attack = false;
        network_local_attack = false;
        gravi_gun = null;
        _view = null;
        _nextHitMarker = 0f;
        // Waits left from the last life are dropped, or an old reload could refill a weapon in the
        // new one.
        _attackFinish = default;
        _networkAttackFinish = default;
        _reloadRefill = default;
        _reloadEnd = default;
        if (FlameThrowerFlame?.GetComponent<Engine.Rendering.ParticleEffect>() is { } flame)
        {
            flame.Stop(clear: true);
        }
    }

    private void RemoveUnavailable(string key, Weapon? weapon)
    {
        if (World.Store.GetInt(key) == 1 || weapon == null)
        {
            return;
        }

        var kept = new List<Weapon>(weapons.Length);
        foreach (var entry in weapons)
        {
            if (entry != weapon)
            {
                kept.Add(entry);
            }
        }

        weapons = [.. kept];
    }

    public void AddWeapon(int number_weapon)
    {
        var weapon = weapons[number_weapon];
        if (!has_weapons[number_weapon])
        {
            has_weapons[number_weapon] = true;
            // Reserve ammo that is left is kept; only an empty reserve gets two clips, so a clip
            // size of 30 gives 60. The clip itself is not filled here: if empty, the automatic
            // reload does it.
            if (weapon.HAS_AMMO == 0)
            {
                weapon.HAS_AMMO = 2 * weapon.CLIP_SIZE;
            }

            ChangeWeapon(number_weapon);
            return;
        }

        // A weapon already owned only gains reserve, with no upper limit, and the selection stays
        // as it is.
        weapon.HAS_AMMO += 2 * weapon.CLIP_SIZE;
        World.Log.Info(weapon.HAS_AMMO.ToString(CultureInfo.InvariantCulture));
        UpdateBulletText();
    }

    public void ChangeWeapon(int number_weapon)
    {
        // The index is stored first because UpdateBulletText below reads the ammo through Current.
        if (IsMine)
        {
            current_local_weapon = number_weapon;
        }
        else
        {
            current_network_weapon = number_weapon;
        }

        for (var i = 0; i < weapons.Length; i++)
        {
            if (i != number_weapon)
            {
                weapons[i].SceneObject.SetActive(false);
            }
        }

        // Drawing a weapon that was put away is heard by everyone near the character.
        var drawn = !weapons[number_weapon].SceneObject.ActiveSelf;
        // The active state had to be read before this call; choosing the weapon already in hand
        // therefore makes no sound.
        weapons[number_weapon].SceneObject.SetActive(true);
        if (drawn)
        {
            Sound.GameSounds.Play(fire_audio_source, Engine.Audio.Synth.SoundNames.WeaponSwitch, 0.6f);
        }

        // The counter is the local player's HUD, so a copy changing weapon must not write to it.
        if (IsMine)
        {
            UpdateBulletText();
        }
    }

    /// <summary>
    /// Returns the first owned slot from the given one upwards, wrapping round. With 9 slots, only
    /// 0 and 3 owned and a start of 4, it tries 4 to 8 and then returns 0. The start must not be
    /// negative, since the remainder would be too.
    /// </summary>
    public int GetCurrentWeapon(int weapon)
    {
        for (var i = 0; i < has_weapons.Length; i++)
        {
            var index = (weapon + i) % has_weapons.Length;
            if (has_weapons[index])
            {
                return index;
            }
        }

        return 0;
    }

    public void OnPlayerDeath()
    {
        attack = false;
        network_attack = false;

        // The dead owner's frame step no longer runs, so nothing else would put the jet out.
        FlameThrowerFlame?.SetActive(false);
    }

    public void UpdateBulletText()
    {
        // The manager may not have existed yet when OnCreated stored it, so the instance is asked
        // for again.
        var text = (gui_manager ?? GuiManager.Instance)?.bullets_text;
        if (text != null && weapons.Length > 0)
        {
            text.Value = _bulletTexts.Get(Current.AMMO_IN_CLIP, '/', Current.HAS_AMMO);
        }
    }
}
