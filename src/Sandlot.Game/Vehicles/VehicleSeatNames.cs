namespace Sandlot.Game.Vehicles;

/// <summary>
/// What tells one kind of vehicle's seat from another: its HUD buttons, its camera child, its taken and free calls
/// and the HUD objects it switches on entering and leaving, in order.
/// </summary>
public sealed class VehicleSeatNames
{
    public required string EnterButton { get; init; }

    public required string LeaveButton { get; init; }

    public required string CameraChild { get; init; }

    public required string TakenCall { get; init; }

    public required string FreeCall { get; init; }

    public required IReadOnlyList<HudSwitch> EnterHud { get; init; }

    public required IReadOnlyList<HudSwitch> LeaveHud { get; init; }

    /// <summary>Engine volume while someone drives; 0 once the seat is left.</summary>
    public float EngineVolume { get; init; } = 1f;
}
