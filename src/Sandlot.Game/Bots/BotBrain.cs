using System.Numerics;
using Sandlot.Engine.Networking;
using Sandlot.Engine.Random;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Ui;
using Sandlot.Game.Content.Hud;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Match;
using Sandlot.Game.Player;
using Sandlot.Game.Weapons;

namespace Sandlot.Game.Bots;

/// <summary>
/// Plays one game world as a player would, through the same input layer and HUD a player uses, so every rule of
/// the game applies to it: it walks the map steering round obstacles and edges, looks around, picks up bonuses,
/// switches weapons, shoots at the nearest player it sees with the weapon's own spread, takes cover when hurt,
/// presses Respawn after dying and now and then spawns a prop. Call <see cref="BeforeFrame"/> before each frame of
/// its world, on the thread that steps the world. Seeded, so a run repeats its choices.
/// </summary>
public sealed partial class BotBrain
{
    public const float FrameTime = 1f / 60f;

    /// <summary>Below this health a bot looks for cover.</summary>
    public const float HurtHealth = 40f;

    private const float EyeHeight = 1.6f;
    private const float ChestHeight = 1.2f;
    private const int PerceiveEvery = 6;

    private static readonly string[] s_propButtons = ["Spawn Crate", "Spawn Barrel", "Spawn TrafficCone", "Spawn Plank", "Spawn BeachBall", "Spawn Tyre"];
    private const string SpawnCarButton = "Spawn Car";

    private readonly World _world;
    private readonly RandomSource _random;
    private readonly List<SceneObject> _found = [];
    private SceneObject? _character;
    private int _frame;
    private int _nextSpawnFrame;
    private int _nextWeaponFrame;

    public BotBrain(World world, BotSkill skill, ulong seed)
    {
        _world = world;
        Skill = skill;
        Profile = BotSkillProfile.For(skill);
        _random = new RandomSource(seed);
        _nextSpawnFrame = 1800 + _random.Range(0, 1800);
        ScheduleDrive(first: true);
    }

    public BotSkill Skill { get; }

    public BotSkillProfile Profile { get; }

    public BotMode Mode { get; private set; }

    /// <summary>The character the bot now aims at, or null.</summary>
    public SceneObject? Target { get; private set; }

    /// <summary>The bot holds Fire this frame.</summary>
    public bool Firing { get; private set; }

    /// <summary>Frames from first seeing the present target to the first shot at it, or -1 before one.</summary>
    public int LastReactionFrames { get; private set; } = -1;

    /// <summary>Props asked for through the spawn menu.</summary>
    public int PropsSpawned { get; private set; }

    /// <summary>Runs before the world's frame: reads the world, then writes this frame's input.</summary>
    public void BeforeFrame()
    {
        _frame++;
        if (!_world.Network.InRoom)
        {
            return;
        }

        using var scope = _world.Enter();
        var manager = GameManager.Instance;
        var input = _world.Input;
        if (_car is { CAN_DRIVE: true, SceneObject.IsDestroying: false } car)
        {
            // At the wheel the character is put away: the car is the bot's body until it gets out.
            Mode = BotMode.Driving;
            DriveCar(input, car);
            return;
        }

        if (manager?.player is not { IsDestroying: false } character
            || character.GetComponent<PlayerManager>() is not { death: false } health)
        {
            Release(input);
            Mode = BotMode.Waiting;
            if (_frame % 30 == 0)
            {
                PressRespawnIfDead();
            }

            return;
        }

        if (_character != character)
        {
            // A new life: forget the last one's plans.
            _character = character;
            ResetLife();
        }

        if (_frame % PerceiveEvery == 0)
        {
            Perceive(character);
        }

        var weapons = character.GetComponent<WeaponManager>();
        var was = Mode;
        if (Mode == BotMode.Driving || (Mode == BotMode.Roaming && _frame >= _nextDriveFrame))
        {
            if (Drive(input, character))
            {
                return;
            }

            Mode = BotMode.Roaming;
        }

        ChooseMode(health.current_hp);
        if (was != Mode)
        {
            // Back from a fight or from cover somewhere else: the old route no longer starts here.
            _route.Clear();
        }

        switch (Mode)
        {
            case BotMode.Fighting:
                Fight(input, character, weapons);
                break;
            case BotMode.TakingCover:
                Cover(input, character);
                break;
            default:
                Roam(input, character);
                SpawnNowAndThen();
                break;
        }

        if (weapons != null && Mode != BotMode.TakingCover)
        {
            SwitchWeapon(input, weapons);
        }
    }

    private void ChooseMode(float hp)
    {
        if (hp < HurtHealth && _threat != null && _frame < _coverUntil + 1)
        {
            Mode = BotMode.TakingCover;
            return;
        }

        if (hp < HurtHealth && _threat != null && _coverUntil == 0)
        {
            _coverUntil = _frame + 300 + _random.Range(0, 240);
            _coverPoint = null;
            Mode = BotMode.TakingCover;
            return;
        }

        Mode = Target != null ? BotMode.Fighting : BotMode.Roaming;
    }

    private void ResetLife()
    {
        Target = null;
        _threat = null;
        _seenSince = -1;
        _coverUntil = 0;
        _coverPoint = null;
        InCover = false;
        _waypoint = null;
        _route.Clear();
        _replans = 0;
        _stuckFrames = 0;
        _lastProgressPosition = _character?.Transform.Position ?? Vector3.Zero;
    }

    private static void Release(Engine.Input.InputLayer input)
    {
        input.SetAxis(InputNames.Horizontal, 0f);
        input.SetAxis(InputNames.Vertical, 0f);
        input.SetAxis(InputNames.MouseX, 0f);
        input.SetAxis(InputNames.MouseY, 0f);
        if (input.GetButton(InputNames.Fire))
        {
            input.ReleaseButton(InputNames.Fire);
        }
    }

    private void PressRespawnIfDead()
    {
        var respawn = _world.Ui.Find(PlayerCanvasTemplate.RespawnButtonName);
        if (respawn?.GetComponent<Engine.Ui.Button>() is { Interactable: true, IsActiveAndEnabled: true })
        {
            _world.Ui.Click(PlayerCanvasTemplate.RespawnButtonName);
        }
    }

    /// <summary>Now and then, when nobody is in sight, a prop through the spawn menu as a player would (its cooldown and limits apply).</summary>
    private void SpawnNowAndThen()
    {
        if (_frame < _nextSpawnFrame)
        {
            return;
        }

        var button = s_propButtons[_random.Range(0, s_propButtons.Length)];
        if (_world.Ui.Find(button) == null && _world.Ui.Find(HudNames.SpawnMenuButton) != null)
        {
            _world.Ui.Click(HudNames.SpawnMenuButton);
        }

        if (_world.Ui.Find(button) != null && _world.Ui.Click(button))
        {
            PropsSpawned++;
            // Close the menu again, so the HUD is as a player leaves it.
            if (_world.Ui.Find(HudNames.SpawnMenuButton) != null)
            {
                _world.Ui.Click(HudNames.SpawnMenuButton);
            }

            _nextSpawnFrame = _frame + 2400 + _random.Range(0, 3600);
            return;
        }

        _nextSpawnFrame = _frame + 60;
    }
}
