using System.Numerics;
using Sandlot.Engine.Networking;
using Sandlot.Engine.Rendering;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Ui;
using Sandlot.Game.Content.Hud;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Match;
using Sandlot.Game.Util;
using Sandlot.Game.Vehicles;
using Sandlot.Game.Vehicles.Car;

namespace Sandlot.Bench.MatchLoad;

/// <summary>
/// Plays one client as a player would, through its input layer and HUD, between that world's frames: walks from
/// waypoint to waypoint on the map, looks up and down, jumps, aims and fires, and presses Respawn after dying.
/// The master also fills the room through the spawn menu (its cooldown included); the driver walks up to the
/// first car, gets in with its HUD button and drives circuits. Seeded, so a run repeats its choices.
/// </summary>
internal sealed class MatchBot
{
    private const float FrameTime = 1f / 60f;
    private const float Roam = 40f;

    private readonly World _world;
    private readonly MatchRole _role;
    private readonly MatchPlan _plan;
    private readonly System.Random _random;
    private readonly List<SceneObject> _found = [];
    private Vector3 _waypoint;
    private int _frame;
    private int _nextJump;
    private int _fireFrom;
    private int _fireUntil;
    private int _nextSpawn;
    private int _spawned;
    private int _vehiclesSpawned;
    private int _propsAlive;
    private int _standUntil;
    private int _stuckFrames;
    private int _reverseUntil;
    private CarControlCS? _car;

    public MatchBot(World world, MatchRole role, MatchPlan plan, int seed)
    {
        _world = world;
        _role = role;
        _plan = plan;
        _random = new System.Random(seed);
        _waypoint = NextWaypoint();
        _nextJump = 120 + _random.Next(240);
        _fireFrom = 180 + _random.Next(300);
        _fireUntil = _fireFrom + 120;
    }

    /// <summary>Props of the spawn menu the master has made so far (some may have been destroyed since).</summary>
    public int Spawned => _spawned;

    public int VehiclesSpawned => _vehiclesSpawned;

    /// <summary>Props alive in this client's room, as last counted.</summary>
    public int PropsAlive => _propsAlive;

    /// <summary>The driver sits in a car.</summary>
    public bool Driving { get; private set; }

    /// <summary>The master has spawned everything the plan asks for.</summary>
    public bool RoomFull => _role != MatchRole.Master || (_vehiclesSpawned >= _plan.Vehicles && _propsAlive >= _plan.Props);

    /// <summary>Runs before the world's frame, on the thread that steps it.</summary>
    public void BeforeFrame()
    {
        _frame++;
        if (_world.ActiveSceneName != _plan.Map || !_world.Network.InRoom)
        {
            return;
        }

        using var scope = _world.Enter();
        var manager = GameManager.Instance;
        if (manager == null)
        {
            return;
        }

        if (_frame % 30 == 0)
        {
            PressRespawnIfDead();
        }

        if (_role == MatchRole.Master)
        {
            FillRoom();
        }

        if (_role == MatchRole.Driver && DriveCar(manager))
        {
            return;
        }

        if (manager.player is { IsDestroying: false } character)
        {
            Walk(character);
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

    private void Walk(SceneObject character)
    {
        var input = _world.Input;
        var position = character.Transform.Position;
        var flat = new Vector2(_waypoint.X - position.X, _waypoint.Z - position.Z);
        if (flat.LengthSquared() < 16f)
        {
            _waypoint = NextWaypoint();
            // Now and then a player stops to look around.
            if (_random.Next(3) == 0)
            {
                _standUntil = _frame + 60 + _random.Next(120);
            }
        }

        var look = _world.Rendering.MainCamera?.Transform.Forward ?? character.Transform.Forward;
        input.SetAxis(InputNames.MouseX, Steer(look, flat));
        input.SetAxis(InputNames.MouseY, 0.3f * MathF.Sin(_frame * FrameTime * 0.9f));
        var standing = _frame < _standUntil;
        input.SetAxis(InputNames.Vertical, standing ? 0f : 1f);
        input.SetAxis(InputNames.Horizontal, standing ? 0f : 0.3f * MathF.Sin(_frame * FrameTime * 0.5f));
        input.SetButton(InputNames.Run, !standing && (_frame / 300) % 2 == 0);

        if (_frame == _nextJump)
        {
            input.PressButton(InputNames.Jump);
        }
        else if (_frame == _nextJump + 2)
        {
            input.ReleaseButton(InputNames.Jump);
            _nextJump = _frame + 120 + _random.Next(240);
        }

        if (!_plan.Fire)
        {
            return;
        }

        if (_frame == _fireFrom)
        {
            input.PressButton(InputNames.Aim);
            input.PressButton(InputNames.Fire);
        }
        else if (_frame == _fireUntil)
        {
            input.ReleaseButton(InputNames.Fire);
            input.ReleaseButton(InputNames.Aim);
            _fireFrom = _frame + 180 + _random.Next(300);
            _fireUntil = _fireFrom + 60 + _random.Next(120);
        }
    }

    /// <summary>Spawns the next object through the spawn menu's buttons once the cooldown allows.</summary>
    private void FillRoom()
    {
        if (_frame % 60 == 0)
        {
            _world.FindAllWithTag(Tags.Prop, _found);
            _propsAlive = _found.Count;
            _found.Clear();
        }

        if (_frame < _nextSpawn)
        {
            return;
        }

        // The car first, so the driver can start; the other vehicles once a few props stand.
        string? template = null;
        if (_vehiclesSpawned < _plan.Vehicles && (_vehiclesSpawned == 0 || _spawned >= 10 * _vehiclesSpawned))
        {
            template = MatchPlan.VehicleTemplates[_vehiclesSpawned % MatchPlan.VehicleTemplates.Length];
        }
        else if (_propsAlive < _plan.Props)
        {
            template = MatchPlan.PropTemplates[_spawned % MatchPlan.PropTemplates.Length];
        }

        if (template == null)
        {
            return;
        }

        var button = "Spawn " + template;
        if (_world.Ui.Find(button) == null && _world.Ui.Find(HudNames.SpawnMenuButton) != null)
        {
            _world.Ui.Click(HudNames.SpawnMenuButton);
        }

        if (_world.Ui.Find(button) != null && _world.Ui.Click(button))
        {
            if (Array.IndexOf(MatchPlan.VehicleTemplates, template) >= 0)
            {
                _vehiclesSpawned++;
            }
            else
            {
                _spawned++;
                _propsAlive++;
            }
        }

        // The menu's cooldown is 0.6 s; a click during it does nothing, so wait it out.
        _nextSpawn = _frame + 40;
    }

    /// <summary>The driver walks to the first car, presses its enter button and drives round; true while it does.</summary>
    private bool DriveCar(GameManager manager)
    {
        if (_car == null || _car.SceneObject.IsDestroying)
        {
            _car = null;
            Driving = false;
            if (_frame % 60 == 0)
            {
                _car = _world.FindComponent<CarControlCS>();
            }

            return false;
        }

        var view = Engine.Networking.NetworkView.Get(_car);
        Driving = _car.carOccupied && view is { IsMine: true };
        if (!Driving)
        {
            if (manager.player is { IsDestroying: false } character && !_car.carOccupied)
            {
                if (_world.Ui.Find(HudNames.CarKeys) != null)
                {
                    _world.Ui.Click(HudNames.CarKeys);
                }
                else if (_frame % 30 == 0 && FindObject.Find(_car.SceneObject, VehicleNames.Respawn) is { } exit)
                {
                    // Walking there is the same as for any waypoint; stepping onto the exit point saves the bot minutes.
                    character.Transform.Position = exit.Transform.Position;
                }
            }

            return false;
        }

        var car = _car.Transform;
        var flat = new Vector2(_waypoint.X - car.Position.X, _waypoint.Z - car.Position.Z);
        if (flat.LengthSquared() < 100f)
        {
            _waypoint = NextWaypoint();
        }

        // Backs off for two seconds when it has stood still against something for three.
        _stuckFrames = MathF.Abs(_car.CURRENT_SPEED) < 1f && _frame >= _reverseUntil ? _stuckFrames + 1 : 0;
        if (_stuckFrames > 180)
        {
            _reverseUntil = _frame + 120;
            _stuckFrames = 0;
        }

        var reversing = _frame < _reverseUntil;
        var input = _world.Input;
        input.SetAxis(InputNames.Vertical, reversing ? -1f : 0.8f);
        input.SetAxis(InputNames.Horizontal, reversing ? 0.5f : Steer(car.Forward, flat));
        return true;
    }

    /// <summary>A turn input from -1 to 1 towards a flat direction, from the flat heading of <paramref name="forward"/>.</summary>
    private static float Steer(Vector3 forward, Vector2 towards)
    {
        if (towards.LengthSquared() < 1e-4f)
        {
            return 0f;
        }

        var heading = MathF.Atan2(forward.X, forward.Z);
        var wanted = MathF.Atan2(towards.X, towards.Y);
        var error = wanted - heading;
        while (error > MathF.PI)
        {
            error -= 2f * MathF.PI;
        }

        while (error < -MathF.PI)
        {
            error += 2f * MathF.PI;
        }

        return Math.Clamp(error / 0.5f, -1f, 1f);
    }

    private Vector3 NextWaypoint()
    {
        var angle = (float)(_random.NextDouble() * 2.0 * Math.PI);
        var radius = Roam * MathF.Sqrt((float)_random.NextDouble());
        return new Vector3(radius * MathF.Sin(angle), 0f, radius * MathF.Cos(angle));
    }
}
