using System.Numerics;
using Sandlot.Engine.Input;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Ui;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Util;
using Sandlot.Game.Vehicles;
using Sandlot.Game.Vehicles.Car;

namespace Sandlot.Game.Bots;

/// <summary>
/// Now and then a drive: the bot walks its route to a free car (spawning one through the spawn menu when there is
/// none), gets in with the HUD's "Drive the car" as a player does, drives a route of the walking grid for a while
/// with throttle and steering, backing off when it stands against something, and gets out with "Leave car".
/// </summary>
public sealed partial class BotBrain
{
    private const int GiveUpOnCarFrames = 1800;
    private const float DriveLookAhead = 7f;

    private CarControlCS? _car;
    private Vector3? _carGoal;
    private int _nextDriveFrame;
    private int _carSince;
    private int _driveUntil;
    private int _carStuckFrames;
    private int _reverseUntil;
    private bool _carAsked;
    private Vector3 _lastCarPosition;

    /// <summary>Times the bot got into a car.</summary>
    public int CarsEntered { get; private set; }

    /// <summary>Times it got out again.</summary>
    public int CarsLeft { get; private set; }

    /// <summary>Flat metres driven, all drives together.</summary>
    public float DrivenDistance { get; private set; }

    /// <summary>The car it walks to or drives, or null.</summary>
    public CarControlCS? Car => _car;

    private void ScheduleDrive(bool first) =>
        _nextDriveFrame = _frame + (first ? 600 + _random.Range(0, 1200) : 3600 + _random.Range(0, 3600));

    /// <summary>While it goes to a car or drives one, the bot does nothing else; true then.</summary>
    private bool Drive(InputLayer input, SceneObject me)
    {
        if (_car is { } car && (car.SceneObject.IsDestroying || (car.carOccupied && !car.CAN_DRIVE)))
        {
            // Gone, or someone else was quicker.
            StopDriving(input);
        }

        if (_car == null)
        {
            if (Mode != BotMode.Roaming || _frame < _nextDriveFrame)
            {
                return false;
            }

            if (!FindOrSpawnCar(me))
            {
                return false;
            }
        }

        Mode = BotMode.Driving;
        SetFire(input, false);
        return _car!.CAN_DRIVE ? DriveCar(input, _car) : WalkToCar(input, me, _car);
    }

    private bool FindOrSpawnCar(SceneObject me)
    {
        var car = _world.FindComponent<CarControlCS>();
        if (car is { carOccupied: false } && Vector3.Distance(car.Transform.Position, me.Transform.Position) < 80f)
        {
            _car = car;
            _carSince = _frame;
            _route.Clear();
            var exit = FindObject.Find(car.SceneObject, VehicleNames.Respawn);
            _carGoal = exit?.Transform.Position ?? car.Transform.Position;
            return true;
        }

        if (!_carAsked)
        {
            // None free near: one through the spawn menu, as a player would; the next look finds it.
            _carAsked = true;
            if (_world.Ui.Find(SpawnCarButton) == null && _world.Ui.Find(HudNames.SpawnMenuButton) != null)
            {
                _world.Ui.Click(HudNames.SpawnMenuButton);
            }

            var spawned = _world.Ui.Find(SpawnCarButton) != null && _world.Ui.Click(SpawnCarButton);
            if (_world.Ui.Find(HudNames.SpawnMenuButton) != null && _world.Ui.Find(SpawnCarButton) != null)
            {
                _world.Ui.Click(HudNames.SpawnMenuButton);
            }

            _nextDriveFrame = _frame + (spawned ? 60 : 600);
            return false;
        }

        _carAsked = false;
        ScheduleDrive(first: false);
        return false;
    }

    private bool WalkToCar(InputLayer input, SceneObject me, CarControlCS car)
    {
        if (_frame - _carSince > GiveUpOnCarFrames)
        {
            StopDriving(input);
            return false;
        }

        if (_world.Ui.Find(HudNames.CarKeys) != null)
        {
            // In the car's zone: the HUD offers the keys.
            _world.Ui.Click(HudNames.CarKeys);
            Release(input);
            return true;
        }

        if (!FollowRoute(input, me) || (_carGoal is { } goal && Flat(goal - me.Transform.Position).LengthSquared() < 4f))
        {
            // The last metres straight to the door.
            Walk(input, me, _carGoal ?? car.Transform.Position);
        }

        LookAroundWhileWalking(input, me);
        return true;
    }

    private bool DriveCar(InputLayer input, CarControlCS car)
    {
        var position = car.Transform.Position;
        if (_driveUntil == 0)
        {
            CarsEntered++;
            _driveUntil = _frame + 1200 + _random.Range(0, 1200);
            _lastCarPosition = position;
            _carGoal = null;
            _route.Clear();
        }

        DrivenDistance += Flat(position - _lastCarPosition).Length();
        _lastCarPosition = position;
        if (_frame >= _driveUntil)
        {
            input.SetAxis(InputNames.Vertical, 0f);
            input.SetAxis(InputNames.Horizontal, 0f);
            if (MathF.Abs(car.CURRENT_SPEED) < 3f && _world.Ui.Find(HudNames.LeaveCar) != null)
            {
                _world.Ui.Click(HudNames.LeaveCar);
                CarsLeft++;
                StopDriving(input);
            }

            return true;
        }

        if (Grid is { } grid && (_route.Count == 0 || _routeIndex >= _route.Count - 1))
        {
            Plan(grid, position, RandomGoal(grid, position));
        }

        // Aims at the first route point some way ahead, so the car's wide turns follow the route's corners.
        var target = position + (car.Transform.Forward * 10f);
        for (; _routeIndex < _route.Count; _routeIndex++)
        {
            if (Flat(_route[_routeIndex] - position).Length() >= DriveLookAhead)
            {
                target = _route[_routeIndex];
                break;
            }
        }

        // Backs off for two seconds when it has stood still against something for three.
        _carStuckFrames = MathF.Abs(car.CURRENT_SPEED) < 1f && _frame >= _reverseUntil ? _carStuckFrames + 1 : 0;
        if (_carStuckFrames > 180)
        {
            _reverseUntil = _frame + 120;
            _carStuckFrames = 0;
            _route.Clear();
        }

        var reversing = _frame < _reverseUntil;
        var steer = Wrap(MathF.Atan2(target.X - position.X, target.Z - position.Z) - MathF.Atan2(car.Transform.Forward.X, car.Transform.Forward.Z));
        input.SetAxis(InputNames.Vertical, reversing ? -1f : MathF.Abs(steer) > 1f ? 0.4f : 0.7f);
        input.SetAxis(InputNames.Horizontal, reversing ? 0.5f : Math.Clamp(steer / 0.5f, -1f, 1f));
        return true;
    }

    private void StopDriving(InputLayer input)
    {
        _car = null;
        _carGoal = null;
        _driveUntil = 0;
        _carAsked = false;
        _route.Clear();
        Release(input);
        ScheduleDrive(first: false);
    }
}
