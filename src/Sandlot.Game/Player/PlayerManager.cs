using System.Globalization;
using Sandlot.Engine.Animation;
using Sandlot.Engine.Audio;
using Sandlot.Engine.Networking;
using Sandlot.Engine.Physics;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Ui;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Match;
using Sandlot.Game.Match.Hud;

namespace Sandlot.Game.Player;

/// <summary>
/// The character's health. Every client runs the damage handler; only the owner changes the number, dies,
/// reports the kill and opens the respawn panel. Damage is refused unless it is finite, positive and no more than
/// one call can deal, or when one sender deals it faster than its weapons can; it stops at 0 and once dead. Also sets
/// up the owner's camera and the others' name plate.
/// </summary>
public sealed partial class PlayerManager : Component, ICharacterLife
{
    public float current_hp = 100f;
    public SceneObject? camera;
    public Transform? look_camera;
    public AudioClip? death_audio;
    public SceneObject? nick_name;
    public RigidBody? rig;
    public Animator? animator;
    public GameManager? game_manager;
    public AudioSource? audio_source;
    public bool death;

    /// <summary>On another client's copy: its owner announced the death.</summary>
    public bool death_heard;

    /// <summary>This life's kill was reported and credited; a life yields one kill at most.</summary>
    public bool kill_reported;

    bool ICharacterLife.kill_reported
    {
        get => kill_reported;
        set => kill_reported = value;
    }

    /// <summary>Dead as this client knows it: its own character's health ran out, or the owner announced it.</summary>
    public bool IsDead => death || death_heard;

    /// <summary>Told when the character dies; the weapons stop their attack state.</summary>
    public IPlayerDeathListener? weapon_manager;

    private NetworkView? _view;

    private DamageCaps _caps = DamageCaps.None;

    /// <summary>What each shooter's shots and each player's blasts may still deal to this character.</summary>
    private DamageRate _shots = new(0f, 0f);
    private DamageRate _blasts = new(0f, 0f);

    /// <summary>What damage may reach this character; the template sets them from the weapon and blast tables.</summary>
    public DamageCaps damage_caps
    {
        get => _caps;
        set
        {
            _caps = value;
            _shots = new DamageRate(value.ShotsPerSecond, value.ShotAllowance);
            _blasts = new DamageRate(value.BlastsPerSecond, value.BlastAllowance);
        }
    }

    // The health counter's texts, reused when a figure comes back instead of made again.
    private readonly Util.ShownTexts _hpTexts = new();

    private bool IsMine => _view == null || _view.IsMine;

    // The kill report's arguments, written over for each: a call is encoded before it returns.
    private readonly object?[] _killReport = new object?[2];

    protected override void OnFirstActive()
    {
        _view = NetworkView.Get(this);
        rig = GetComponent<RigidBody>();
        animator = GetComponent<Animator>();
        game_manager = GameManager.Instance;
        audio_source = GetComponent<AudioSource>();
        if (IsMine)
        {
            if (camera != null)
            {
                camera.Transform.SetParent(null, keepWorldPose: true);
                camera.SetActive(true);
            }

            UpdateHpText();
        }
        else
        {
            if (rig != null)
            {
                rig.IsKinematic = true;
            }

            if (nick_name != null)
            {
                nick_name.SetActive(true);
                var label = nick_name.GetComponentInChildren<Text>(includeInactive: true);
                if (label != null)
                {
                    var owner = _view?.Owner;
                    label.Value = owner != null ? DisplayNames.Markup(DisplayNames.Of(World, owner)) : string.Empty;
                }
            }
        }
    }

    /// <summary>An area hit computed on this client (a prop blast, a rocket): the killer name is this client's own reading.</summary>
    public void TakeDamage(float damage, string fromPlayerId) =>
        ApplyDamage(damage, fromPlayerId, _caps.MostPerBlast, fromPlayerId == DisplayNames.Explosion ? null : _blasts);

    /// <summary>A shot reported by the shooter's client. The killer is the sender the service stamped, whatever name the call carries.</summary>
    [NetworkCallable]
    public void TakeDamage(float damage, string fromPlayerId, NetworkCallInfo call)
    {
        // Outside a room the call can only come from this client.
        var network = World.Network;
        var shooter = !network.InRoom ? DisplayNames.Local(World) : call.Sender != null ? DisplayNames.Of(World, call.Sender) : null;
        if (shooter == null)
        {
            if (IsMine)
            {
                World.Log.Warning($"Refused damage to \"{SceneObject.Name}\" from actor {call.SenderActor}: not in the room");
            }

            return;
        }

        ApplyDamage(damage, shooter, _caps.MostPerShot, _shots);
    }

    private void ApplyDamage(float damage, string killer, float most, DamageRate? rate)
    {
        // Only a finite, positive amount that one call can deal; the owner, who judges the health, says why not.
        if (!float.IsFinite(damage) || damage <= 0f || damage > most)
        {
            if (IsMine)
            {
                World.Log.Warning($"Refused damage {damage.ToString(CultureInfo.InvariantCulture)} to \"{SceneObject.Name}\" from \"{PlayerNames.ForLog(killer)}\": not between 0 and {most.ToString(CultureInfo.InvariantCulture)}");
            }

            return;
        }

        if (IsMine)
        {
            if (death)
            {
                // A dead character takes nothing more; a new one replaces it.
                return;
            }

            // Faster than the sender's weapons can deal it: told once per sender, counted after.
            if (rate != null && !rate.TryTake(killer, damage, World.Time.TimeAsDouble, out var first))
            {
                if (first)
                {
                    World.Log.Warning($"Refused damage to \"{SceneObject.Name}\" from \"{PlayerNames.ForLog(killer)}\": faster than its weapons can deal it; more such hits are counted, not logged");
                }

                return;
            }

            current_hp = Math.Max(0f, current_hp - damage);
            UpdateHpText();
            HudFeedback.Instance?.OnLocalDamage(killer);
            if (current_hp <= 0f)
            {
                HudFeedback.Instance?.OnLocalDeath(killer);
                var victim = DisplayNames.Local(World);
                var scores = ScoreManager.Instance != null ? NetworkView.Get(ScoreManager.Instance) : null;
                // The death is announced before the kill is reported, so every receiver knows this life ended when the report arrives.
                Death();
                _view?.RPC(RpcNames.Death, RpcTarget.Others);
                _killReport[0] = killer;
                _killReport[1] = victim;
                scores?.RPC(RpcNames.KillMessage, RpcTarget.All, _killReport);
                game_manager?.reklama?.ShowInterstitialTimer();
                GuiManager.Instance?.RespawnPanelActive();
            }
        }

        animator?.SetTrigger("Damaged");
    }

    /// <summary>The owner's word that its character died; from anyone else it is refused, so no one can kill another's character by saying so.</summary>
    [NetworkCallable]
    public void Death(NetworkCallInfo call)
    {
        if (World.Network.InRoom && call.SenderActor != call.View.OwnerActor)
        {
            World.Log.Warning($"Refused death of \"{SceneObject.Name}\" from actor {call.SenderActor}: only its owner reports it");
            return;
        }

        death_heard = true;
        Death();
    }

    public void Death()
    {
        if (audio_source != null && death_audio != null)
        {
            audio_source.PlayOneShot(death_audio);
        }

        weapon_manager?.OnPlayerDeath();
        if (IsMine)
        {
            death = true;
            animator?.SetBool("death", true);
            var local = World.Network.LocalPlayer;
            if (local != null)
            {
                PlayerProperties.AddDeaths(local, 1);
            }
        }
    }

    public void AddHp(float count)
    {
        current_hp = Math.Clamp(current_hp + count, 0f, 100f);
        UpdateHpText();
    }

    protected override void OnDisabled()
    {
        LogRefusedTotals(_shots, "shots");
        LogRefusedTotals(_blasts, "blasts");

        // A character put away for reuse keeps its camera rig, which went back under it.
        if (camera != null && !camera.IsDestroying && !SceneObject.IsParked)
        {
            World.Destroy(camera);
        }
    }

    private float _builtHp = 100f;

    protected override void OnRecordedForReuse() => _builtHp = current_hp;

    // A new life: full health, alive, nothing refused yet.
    protected override void OnReused()
    {
        current_hp = _builtHp;
        death = false;
        death_heard = false;
        kill_reported = false;
        _view = null;
        _shots.Clear();
        _blasts.Clear();
    }

    /// <summary>How many shots and blasts from the sender this character refused for coming faster than its weapons deal them.</summary>
    public int RefusedHitsFrom(string sender) => _shots.RefusedFrom(sender) + _blasts.RefusedFrom(sender);

    private void LogRefusedTotals(DamageRate rate, string kind)
    {
        if (!rate.AnyRefused)
        {
            return;
        }

        foreach (var (sender, count) in rate.Refusals())
        {
            World.Log.Info($"\"{SceneObject.Name}\" refused {count.ToString(CultureInfo.InvariantCulture)} {kind} from \"{PlayerNames.ForLog(sender)}\" in all");
        }
    }

    private void UpdateHpText()
    {
        var text = GuiManager.Instance?.hp_text;
        if (text != null)
        {
            text.Value = _hpTexts.Get((int)current_hp);
        }
    }
}
