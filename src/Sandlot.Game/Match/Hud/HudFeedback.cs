using System.Numerics;
using Sandlot.Engine.Rendering;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Ui;
using Sandlot.Game.Util;

namespace Sandlot.Game.Match.Hud;

/// <summary>
/// The HUD's short-lived feedback: a hit marker for the shooter (a larger red one for a kill), the selected
/// weapon's name for a moment after a switch, a hint on the ring around the crosshair towards whoever did damage,
/// and the killer on the respawn panel. It also keeps the on-foot pieces (crosshair, ammunition, weapon name) off
/// the screen while driving and the chat off the sniper's lens.
/// </summary>
public sealed partial class HudFeedback : SingletonComponent<HudFeedback>
{
    public const float HitMarkerTime = 0.25f;
    public const float KillMarkerTime = 0.6f;
    public const float WeaponNameTime = 1.5f;
    public const float DamageHintTime = 1.2f;

    /// <summary>Radius in canvas pixels of the ring the damage hint moves on.</summary>
    public const float DamageHintRadius = 150f;

    /// <summary>The farthest a blast that hurt the local character can be from it: more than any blast's reach.</summary>
    public const float MaxBlastHintDistance = 30f;

    /// <summary>What the respawn panel names when one's own shot set off the barrel that killed one.</summary>
    public const string BarrelWeapon = "explosive barrel";

    public SceneObject? hit_marker;
    public SceneObject? kill_marker;
    public Text? weapon_name;
    public Text? killer_text;

    /// <summary>The pieces of the damage hint, placed side by side along the ring.</summary>
    public Image[] damage_hint = [];

    /// <summary>Shown on foot only.</summary>
    public SceneObject[] on_foot = [];

    /// <summary>Shown on foot and not through the scope, which has its own reticle.</summary>
    public SceneObject? crosshair;

    /// <summary>Any of these active means the local player sits in a vehicle.</summary>
    public SceneObject[] vehicle_signs = [];

    /// <summary>Kept off the screen while the scope's lens is up.</summary>
    public SceneObject[] scope_clear = [];
    public SceneObject? sniper_panel;

    private float _hitLeft;
    private float _killLeft;
    private float _weaponLeft;
    private float _damageLeft;
    private Vector3 _damageFrom;
    private bool _damageHasSource;
    private int _damageFrame = -1;
    private int _deathFrame = -1;
    private string _deathKiller = string.Empty;
    private IHudWeapons? _weapons;
    private int _shownWeapon = -1;
    private bool _driving;
    private bool _scoped;
    private readonly List<SceneObject> _hiddenForScope = [];

    public bool IS_DRIVING => _driving;

    public float HitMarkerLeft => _hitLeft;

    public float KillMarkerLeft => _killLeft;

    /// <summary>Where the damage hint points while it shows, or null.</summary>
    public Vector3? DamageSource => _damageLeft > 0f && _damageHasSource ? _damageFrom : null;

    /// <summary>The shooter's own shot hit another player; a kill shows the kill marker instead.</summary>
    public void ShowHit(bool kill)
    {
        if (kill)
        {
            _killLeft = KillMarkerTime;
            _hitLeft = 0f;
        }
        else if (_killLeft <= 0f)
        {
            _hitLeft = HitMarkerTime;
        }

        Refresh();
    }

    protected override void OnFrame()
    {
        var dt = World.Time.DeltaTime;
        _hitLeft = MathF.Max(0f, _hitLeft - dt);
        _killLeft = MathF.Max(0f, _killLeft - dt);
        _weaponLeft = MathF.Max(0f, _weaponLeft - dt);
        _damageLeft = MathF.Max(0f, _damageLeft - dt);
        WatchWeapon();
        _driving = AnyActive(vehicle_signs);
        WatchScope();
        Refresh();
    }

    /// <summary>Notes a switch of the local character's weapon; the first weapon a new character holds is not announced.</summary>
    private void WatchWeapon()
    {
        var player = GameManager.Instance?.player;
        var weapons = player != null && !player.IsDestroying ? _weapons?.SceneObject == player ? _weapons : player.GetComponent<IHudWeapons>() : null;
        if (weapons != _weapons)
        {
            _weapons = weapons;
            _shownWeapon = weapons != null ? weapons.current_local_weapon : -1;
            return;
        }

        if (weapons == null || weapons.WeaponCount == 0 || weapons.current_local_weapon == _shownWeapon)
        {
            return;
        }

        _shownWeapon = weapons.current_local_weapon;
        if (weapon_name != null && _shownWeapon >= 0 && _shownWeapon < weapons.WeaponCount)
        {
            weapon_name.Value = WeaponCaption.Of(weapons.WeaponName(_shownWeapon));
            _weaponLeft = WeaponNameTime;
        }
    }

    /// <summary>While zoomed in, hides what would cover the lens and brings back only what it hid.</summary>
    private void WatchScope()
    {
        var scoped = sniper_panel is { ActiveInHierarchy: true };
        if (scoped == _scoped)
        {
            return;
        }

        _scoped = scoped;
        if (scoped)
        {
            _hiddenForScope.Clear();
            foreach (var piece in scope_clear)
            {
                if (piece.ActiveSelf)
                {
                    piece.SetActive(false);
                    _hiddenForScope.Add(piece);
                }
            }
        }
        else
        {
            foreach (var piece in _hiddenForScope)
            {
                if (!piece.IsDestroying)
                {
                    piece.SetActive(true);
                }
            }

            _hiddenForScope.Clear();
        }
    }

    private void Refresh()
    {
        Show(hit_marker, _hitLeft > 0f && !_driving);
        Show(kill_marker, _killLeft > 0f && !_driving);
        Show(weapon_name?.SceneObject, _weaponLeft > 0f && !_driving);
        foreach (var piece in on_foot)
        {
            Show(piece, !_driving);
        }

        Show(crosshair, !_driving && !_scoped);

        PlaceDamageHint();
    }

    private void PlaceDamageHint()
    {
        var visible = _damageLeft > 0f && _damageHasSource && !_scoped;
        var camera = Camera.Main;
        var angle = 0f;
        if (visible && camera != null)
        {
            // The attacker's bearing from the view on the ground plane: 0 ahead, positive to the right.
            var to = _damageFrom - camera.Transform.Position;
            var forward = camera.Transform.Forward;
            var flatForward = new Vector2(forward.X, forward.Z);
            var flatTo = new Vector2(to.X, to.Z);
            if (flatForward.LengthSquared() > 1e-6f && flatTo.LengthSquared() > 1e-6f)
            {
                var right = new Vector2(forward.Z, -forward.X);
                angle = MathF.Atan2(Vector2.Dot(flatTo, right), Vector2.Dot(flatTo, flatForward));
            }
        }

        var alpha = Math.Clamp(_damageLeft / (DamageHintTime * 0.5f), 0f, 1f);
        for (var i = 0; i < damage_hint.Length; i++)
        {
            var piece = damage_hint[i];
            Show(piece.SceneObject, visible);
            if (!visible || piece.Rect is not { } rect)
            {
                continue;
            }

            // Screen y grows downwards, so ahead is up.
            var a = angle + ((i - ((damage_hint.Length - 1) * 0.5f)) * 0.09f);
            rect.AnchoredPosition = new Vector2(MathF.Sin(a), -MathF.Cos(a)) * DamageHintRadius;
            piece.Color = piece.Color.WithAlpha(0.85f * alpha);
        }
    }

    private static void Show(SceneObject? obj, bool visible)
    {
        if (obj != null && obj.ActiveSelf != visible)
        {
            obj.SetActive(visible);
        }
    }

    private static bool AnyActive(SceneObject[] objects)
    {
        foreach (var obj in objects)
        {
            if (obj.ActiveSelf)
            {
                return true;
            }
        }

        return false;
    }
}
