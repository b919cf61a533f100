using System.Numerics;
using Sandlot.Engine.Audio;
using Sandlot.Engine.Networking;
using Sandlot.Engine.Scene;
using Sandlot.Game.Content.Vehicles;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Tests.Match;
using Sandlot.Game.Vehicles.Aeroplane;
using Sandlot.Game.Vehicles.Car;
using Sandlot.Game.Vehicles.Helicopter;
using Sandlot.Game.Vehicles;

namespace Sandlot.Game.Tests.Vehicles;

/// <summary>
/// One kind of vehicle as the seat tests see it: how the master makes one, the names a player meets at its seat,
/// and its own seat members (<c>carOccupied</c>, <c>GetInHeli</c>, ...), so the shared rules are checked through them.
/// </summary>
internal sealed class SeatVehicle
{
    public const string Car = "car";
    public const string Helicopter = "helicopter";
    public const string Aeroplane = "aeroplane";

    public required string Kind { get; init; }

    public required string Template { get; init; }

    public required Func<World, SceneObject> Build { get; init; }

    /// <summary>Where the master puts it, from its character, clear of everyone.</summary>
    public required Vector3 Ahead { get; init; }

    /// <summary>Where a second one goes, clear of the first.</summary>
    public required Vector3 Aside { get; init; }

    public required string EnterButton { get; init; }

    public required string LeaveButton { get; init; }

    public required string Camera { get; init; }

    public required string TakenCall { get; init; }

    public required string FreeCall { get; init; }

    /// <summary>The names of its get-in and get-out methods, as a stray seat call from another client would use them.</summary>
    public required string GetInCall { get; init; }

    public required string GetOutCall { get; init; }

    /// <summary>The engine's volume while driven; null where it follows the throttle (only heard, then).</summary>
    public float? EngineVolume { get; init; }

    /// <summary>HUD objects shown while driving besides the leave button, and hidden again once out.</summary>
    public string[] DrivingHud { get; init; } = [];

    /// <summary>HUD objects hidden while driving besides the on-foot controls, the three enter buttons and the scope.</summary>
    public string[] HiddenWhileDriving { get; init; } = [];

    /// <summary>The vehicle's own check on a client that was refused the seat.</summary>
    public Action<World> AfterRefused { get; init; } = _ => { };

    /// <summary>The vehicle's own check on the client that drives it.</summary>
    public Action<World> WhileDriving { get; init; } = _ => { };

    public required Func<MatchHarness, Vector3, int> Spawn { get; init; }

    public required Func<World, int, Component?> Of { get; init; }

    public required Action<MatchHarness, World, int> Enter { get; init; }

    public required Func<World, int, string, Vector3> Point { get; init; }

    public required Action<World, int, string> StandAt { get; init; }

    public required Func<Component, bool> Occupied { get; init; }

    public required Func<Component, bool> CanDrive { get; init; }

    public required Func<Component, NetworkPlayer?> Driver { get; init; }

    public required Func<Component, SceneObject?> CurPlayer { get; init; }

    public required Func<Component, AudioSource> Engine { get; init; }

    public required Action<Component> GetIn { get; init; }

    public required Action<Component> GetOut { get; init; }

    public override string ToString() => Kind;

    public static SeatVehicle Get(string kind) => kind switch
    {
        Car => s_car,
        Helicopter => s_helicopter,
        Aeroplane => s_aeroplane,
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "no such vehicle"),
    };

    private static readonly SeatVehicle s_car = new()
    {
        Kind = Car,
        Template = CarTemplate.Name,
        Build = CarTemplate.Build,
        Ahead = new Vector3(0f, 0f, 7f),
        Aside = new Vector3(12f, 0f, 0f),
        EnterButton = HudNames.CarKeys,
        LeaveButton = HudNames.LeaveCar,
        Camera = VehicleNames.CarCamera,
        TakenCall = RpcNames.CarTaken,
        FreeCall = RpcNames.CarFree,
        GetInCall = nameof(CarControlCS.GetInCar),
        GetOutCall = nameof(CarControlCS.GetOutCar),
        EngineVolume = 1f,
        DrivingHud = [HudNames.JoyStick, HudNames.Break],
        Spawn = CarWorld.Spawn,
        Of = (w, id) => CarWorld.Of(w, id),
        Enter = CarWorld.Enter,
        Point = CarWorld.Point,
        StandAt = CarWorld.StandAt,
        Occupied = c => ((CarControlCS)c).carOccupied,
        CanDrive = c => ((CarControlCS)c).CAN_DRIVE,
        Driver = c => ((CarControlCS)c).playerInCar,
        CurPlayer = c => ((CarControlCS)c).curPlayer,
        Engine = c => ((CarControlCS)c).ENGINE_AUDIO!,
        GetIn = c => ((CarControlCS)c).GetInCar(),
        GetOut = c => ((CarControlCS)c).GetOutCar(),
    };

    private static readonly SeatVehicle s_helicopter = new()
    {
        Kind = Helicopter,
        Template = HelicopterTemplate.Name,
        Build = HelicopterTemplate.Build,
        Ahead = new Vector3(0f, 0f, 9f),
        Aside = new Vector3(16f, 0f, 0f),
        EnterButton = HudNames.HeliKeys,
        LeaveButton = HudNames.LeaveHeli,
        Camera = VehicleNames.HeliCamera,
        TakenCall = RpcNames.HeliTaken,
        FreeCall = RpcNames.HeliFree,
        GetInCall = nameof(HelicopterController.GetInHeli),
        GetOutCall = nameof(HelicopterController.GetOutHeli),
        EngineVolume = 0.7f,
        DrivingHud = [HudNames.HeliControls],
        HiddenWhileDriving = [HudNames.JoyStick],
        Spawn = HelicopterSeatWorld.Spawn,
        Of = (w, id) => HelicopterSeatWorld.Of(w, id),
        Enter = HelicopterSeatWorld.Enter,
        Point = HelicopterSeatWorld.Point,
        StandAt = HelicopterSeatWorld.StandAt,
        Occupied = c => ((HelicopterController)c).heliOccupied,
        CanDrive = c => ((HelicopterController)c).CAN_DRIVE,
        Driver = c => ((HelicopterController)c).playerInHeli,
        CurPlayer = c => ((HelicopterController)c).curPlayer,
        Engine = c => ((HelicopterController)c).HelicopterSound!,
        GetIn = c => ((HelicopterController)c).GetInHeli(),
        GetOut = c => ((HelicopterController)c).GetOutHeli(),
    };

    private static readonly SeatVehicle s_aeroplane = new()
    {
        Kind = Aeroplane,
        Template = AeroplaneTemplate.Name,
        Build = AeroplaneTemplate.Build,
        Ahead = new Vector3(0f, 0f, 12f),
        Aside = new Vector3(20f, 0f, 0f),
        EnterButton = HudNames.PlaneKeys,
        LeaveButton = HudNames.LeavePlane,
        Camera = VehicleNames.PlaneCamera,
        TakenCall = RpcNames.PlaneTaken,
        FreeCall = RpcNames.PlaneFree,
        GetInCall = nameof(GetInAndOutPlane.GetInPlane),
        GetOutCall = nameof(GetInAndOutPlane.GetOutPlane),
        HiddenWhileDriving = [HudNames.JoyStick],
        AfterRefused = w => Assert.Empty(AeroplaneWorld.Overlays(w)),
        WhileDriving = w => Assert.Single(AeroplaneWorld.Overlays(w)),
        Spawn = AeroplaneWorld.Spawn,
        Of = (w, id) => AeroplaneWorld.Of(w, id),
        Enter = AeroplaneWorld.Enter,
        Point = (w, id, child) => AeroplaneWorld.Child(w, id, child).Transform.Position,
        StandAt = AeroplaneWorld.StandAt,
        Occupied = c => ((GetInAndOutPlane)c).planeOccupied,
        CanDrive = c => ((GetInAndOutPlane)c).CAN_DRIVE,
        Driver = c => ((GetInAndOutPlane)c).playerInPlane,
        CurPlayer = c => ((GetInAndOutPlane)c).curPlayer,
        Engine = c => ((GetInAndOutPlane)c).Seat.engineAudio!,
        GetIn = c => ((GetInAndOutPlane)c).GetInPlane(),
        GetOut = c => ((GetInAndOutPlane)c).GetOutPlane(),
    };
}
