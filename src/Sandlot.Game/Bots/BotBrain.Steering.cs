using System.Numerics;
using Sandlot.Engine.Input;
using Sandlot.Engine.Physics;
using Sandlot.Engine.Scene;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Match;
using Sandlot.Game.WorldObjects.Bonuses;

namespace Sandlot.Game.Bots;

public sealed partial class BotBrain
{
    private const float Feeler = 3.5f;
    private const float ClearEnough = 2.5f;
    private const int SteerEvery = 3;
    private const int ProgressWindow = 120;

    private Vector3? _waypoint;
    private Vector3 _heading = Vector3.UnitZ;
    private Vector3 _lastProgressPosition;
    private int _stuckFrames;
    private int _backOffUntil;
    private int _jumpReleaseFrame = -1;
    private int _stuckInARow;
    private int _slowFrames;
    private int _committedUntil;
    private Vector3 _goalFor;
    private int _goalSince;
    private float _goalDistance;

    /// <summary>Windows of two seconds in which the bot wanted to move and did not get a metre further; each picks a new way.</summary>
    public int StuckWindows { get; private set; }

    /// <summary>The flat way the bot means to walk.</summary>
    public Vector3 Heading => _heading;

    /// <summary>Where the bot walks to, when it roams.</summary>
    public Vector3? Waypoint => _waypoint;

    /// <summary>Waypoints reached.</summary>
    public int WaypointsReached { get; private set; }

    private void Roam(InputLayer input, SceneObject me)
    {
        var position = me.Transform.Position;
        if (FollowRoute(input, me))
        {
            LookAroundWhileWalking(input, me);
            return;
        }

        if (_waypoint is not { } goal || Flat(goal - position).LengthSquared() < 6.25f)
        {
            if (_waypoint != null)
            {
                WaypointsReached++;
            }

            _waypoint = NextWaypoint(position);
            goal = _waypoint.Value;
        }

        var stuck = Walk(input, me, goal);
        if (stuck || NoCloser(position, goal))
        {
            // Stuck, or sliding along something without getting nearer: a spawn point of the map, open ground, instead.
            _waypoint = RandomSpawnPoint(position);
        }

        LookAroundWhileWalking(input, me);
    }

    /// <summary>Looks up and down a little as it walks, as a player does.</summary>
    private void LookAroundWhileWalking(InputLayer input, SceneObject me)
    {
        var view = ViewForward(me);
        var wantedPitch = 0.15f * MathF.Sin(_frame * FrameTime * 0.7f);
        input.SetAxis(InputNames.MouseY, Math.Clamp((wantedPitch - MathF.Asin(Math.Clamp(view.Y, -1f, 1f))) / 0.3f, -1f, 1f));
    }

    /// <summary>Walks towards a point round what stands in the way; true when it has been stuck and wants another point.</summary>
    private bool Walk(InputLayer input, SceneObject me, Vector3 goal)
    {
        var position = me.Transform.Position;
        if (_jumpReleaseFrame == _frame)
        {
            input.ReleaseButton(InputNames.Jump);
        }

        // Pinned against something the feelers missed: half a second without walking pace turns it away for a while.
        var speed = me.GetComponent<Engine.Physics.RigidBody>() is { } body ? Flat(body.Velocity).Length() : 1f;
        _slowFrames = speed < 1f && _frame >= _backOffUntil ? _slowFrames + 1 : 0;
        if (_slowFrames > 30)
        {
            _slowFrames = 0;
            var turn = _random.Range(90f, 270f) * MathF.PI / 180f;
            _heading = Vector3.Transform(_heading, Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn));
            _committedUntil = _frame + 60 + _random.Range(0, 60);
        }

        if (_frame % SteerEvery == 0 && _frame >= _committedUntil)
        {
            _heading = Steer(position, goal);
        }

        var stuck = TrackProgress(position);
        if (stuck)
        {
            // Back off to one side for a moment and jump, then try another way.
            // Longer each time it sticks again in a row, so a corner that caught it once does not catch it back.
            _backOffUntil = _frame + ((50 + _random.Range(0, 40)) * Math.Min(_stuckInARow, 4));
            var turn = _random.Range(90f, 270f) * MathF.PI / 180f;
            _heading = Vector3.Transform(_heading, Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn));
            _strafeSign = -_strafeSign;
            input.PressButton(InputNames.Jump);
            _jumpReleaseFrame = _frame + 2;
        }

        var view = MoveForward(me);
        // Backs off only where there is ground behind it: backing blind walked bots into pits.
        var backing = _frame < _backOffUntil && (_frame % SteerEvery != 0 || FreeDistance(position, -view) > 0f || (_backOffUntil = _frame) < 0);
        var turnLeft = Wrap(MathF.Atan2(_heading.X, _heading.Z) - MathF.Atan2(view.X, view.Z));
        input.SetAxis(InputNames.MouseX, backing ? 0f : Math.Clamp(turnLeft / 2f, -1f, 1f));
        // Slower through sharp turns, so it does not circle round a point it turns towards too slowly.
        input.SetAxis(InputNames.Vertical, backing ? -1f : MathF.Abs(turnLeft) > 1f ? 0.3f : 1f);
        input.SetAxis(InputNames.Horizontal, backing ? _strafeSign : 0f);
        return stuck;
    }

    /// <summary>True once every few seconds in which the bot has not come two metres nearer its goal.</summary>
    private bool NoCloser(Vector3 position, Vector3 goal)
    {
        var distance = Flat(goal - position).Length();
        if (_goalSince == 0 || _goalFor != goal)
        {
            _goalFor = goal;
            _goalSince = _frame;
            _goalDistance = distance;
            return false;
        }

        if (_frame - _goalSince < 240)
        {
            return false;
        }

        var closer = _goalDistance - distance >= 2f;
        _goalSince = _frame;
        _goalDistance = distance;
        return !closer;
    }

    private Vector3 RandomSpawnPoint(Vector3 position)
    {
        var spawns = GameManager.Instance?.spawn_points ?? [];
        return spawns.Length == 0
            ? position + new Vector3(_random.Range(-20f, 20f), 0f, _random.Range(-20f, 20f))
            : spawns[_random.Range(0, spawns.Length)].Position;
    }

    private bool TrackProgress(Vector3 position)
    {
        if (++_stuckFrames < ProgressWindow)
        {
            return false;
        }

        _stuckFrames = 0;
        var moved = Flat(position - _lastProgressPosition).Length();
        _lastProgressPosition = position;
        if (moved >= 1f)
        {
            _stuckInARow = 0;
            return false;
        }

        _stuckInARow++;
        StuckWindows++;
        return true;
    }

    /// <summary>The flat direction nearest the goal's in which the way ahead is clear and has ground under it.</summary>
    public Vector3 Steer(Vector3 position, Vector3 goal)
    {
        var wanted = Flat(goal - position);
        wanted = wanted.LengthSquared() < 1e-4f ? _heading : Vector3.Normalize(wanted);
        // Keeps the way it walks while that stays clear and roughly right, so it does not waver between two gaps.
        if (Vector3.Dot(_heading, wanted) > 0.2f && FreeDistance(position, _heading) >= ClearEnough && Vector3.Dot(_heading, wanted) < 0.97f
            && FreeDistance(position, wanted) < ClearEnough)
        {
            return _heading;
        }

        var best = wanted;
        var bestFree = -1f;
        for (var k = 0; k <= 14; k++)
        {
            // 0, +25, -25, +50, -50, ... degrees off the wanted way.
            var angle = (k + 1) / 2 * 25f * (k % 2 == 0 ? 1f : -1f) * MathF.PI / 180f;
            var direction = Vector3.Transform(wanted, Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle));
            var free = FreeDistance(position, direction);
            if (free >= ClearEnough)
            {
                return direction;
            }

            if (free > bestFree)
            {
                bestFree = free;
                best = direction;
            }
        }

        return best;
    }

    /// <summary>How far the bot can walk this way before a wall at knee or chest height, or 0 when there is no ground (within a safe drop) two steps ahead.</summary>
    private float FreeDistance(Vector3 position, Vector3 direction)
    {
        var ahead = position + (direction * 2f) + (Vector3.UnitY * 1.5f);
        if (!_world.Physics.Raycast(ahead, -Vector3.UnitY, out _, 4.5f, triggers: TriggerInteraction.Ignore))
        {
            return 0f;
        }

        var free = Feeler;
        for (var h = 0; h < 2; h++)
        {
            var origin = position + (Vector3.UnitY * (h == 0 ? 0.6f : 1.3f)) + (direction * 0.45f);
            if (_world.Physics.Raycast(origin, direction, out var hit, Feeler, triggers: TriggerInteraction.Ignore))
            {
                free = MathF.Min(free, hit.Distance);
            }
        }

        return free;
    }

    /// <summary>A bonus point nearby half of the time (running over it takes the bonus), else a spawn point or bonus point of the map, a little off.</summary>
    private Vector3 NextWaypoint(Vector3 position)
    {
        var bonuses = BonusManager.Instance;
        var spawns = GameManager.Instance?.spawn_points ?? [];
        var points = bonuses?.spawn_points ?? [];
        if (points.Length > 0 && (_random.Range(0, 2) == 0 || (_character?.GetComponent<Player.PlayerManager>()?.current_hp ?? 100f) < HurtHealth))
        {
            var nearest = -1;
            var nearestDistance = float.MaxValue;
            for (var i = 0; i < points.Length; i++)
            {
                var taken = bonuses!.spawn_points_bool.Length > i && bonuses.spawn_points_bool[i];
                var distance = Vector3.Distance(position, points[i].Position);
                if ((taken || bonuses.spawn_points_bool.Length <= i) && distance < nearestDistance && distance > 3f)
                {
                    nearest = i;
                    nearestDistance = distance;
                }
            }

            if (nearest >= 0)
            {
                return points[nearest].Position;
            }
        }

        var count = spawns.Length + points.Length;
        if (count == 0)
        {
            return position + new Vector3(_random.Range(-30f, 30f), 0f, _random.Range(-30f, 30f));
        }

        var pick = _random.Range(0, count);
        var point = pick < spawns.Length ? spawns[pick].Position : points[pick - spawns.Length].Position;
        return point + new Vector3(_random.Range(-4f, 4f), 0f, _random.Range(-4f, 4f));
    }

    private void Cover(InputLayer input, SceneObject me)
    {
        var position = me.Transform.Position;
        _coverPoint ??= FindCover(position);
        var goal = _coverPoint ?? (position + (Flat(position - (_threat?.Transform.Position ?? position)) * 3f) + (_heading * 3f));
        if (Flat(goal - position).LengthSquared() < 1.5f)
        {
            InCover = true;
            input.SetAxis(InputNames.Vertical, 0f);
            input.SetAxis(InputNames.Horizontal, 0f);
            input.SetAxis(InputNames.MouseX, 0f);
            SetFire(input, false);
            return;
        }

        SetFire(input, false);
        if (Walk(input, me, goal))
        {
            _coverPoint = FindCover(position);
        }
    }

    private Vector3? _coverPoint;
    private int _coverUntil;

    /// <summary>The bot has reached a spot its threat cannot see this life.</summary>
    public bool InCover { get; private set; }

    /// <summary>The nearest spot round the bot, on ground, that the threat's eyes cannot see.</summary>
    private Vector3? FindCover(Vector3 position)
    {
        if (_threat is not { IsDestroying: false } threat)
        {
            return null;
        }

        var eye = threat.Transform.Position + (Vector3.UnitY * EyeHeight);
        for (var ring = 1; ring <= 3; ring++)
        {
            for (var k = 0; k < 12; k++)
            {
                var angle = k * MathF.PI / 6f;
                var spot = position + (new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle)) * (3f * ring));
                if (!_world.Physics.Raycast(spot + (Vector3.UnitY * 2f), -Vector3.UnitY, out var ground, 5f, triggers: TriggerInteraction.Ignore))
                {
                    continue;
                }

                spot = ground.Point;
                if (!Sees(eye, spot + (Vector3.UnitY * ChestHeight), null))
                {
                    return spot;
                }
            }
        }

        return null;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>The way "Vertical" walks: the camera rig's flat forward.</summary>
    private static Vector3 MoveForward(SceneObject me) =>
        me.GetComponent<Player.PlayerMyController>() is { } controller && controller.cameraForward.LengthSquared() > 1e-4f ? controller.cameraForward : me.Transform.Forward;

    /// <summary>The character's own camera, through whose centre its weapons shoot.</summary>
    private static Transform View(SceneObject me) =>
        me.GetComponent<Player.PlayerManager>()?.look_camera ?? me.Transform;

    private static Vector3 ViewForward(SceneObject me) => View(me).Forward;
}
