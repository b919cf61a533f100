namespace Sandlot.Game.Vehicles;

/// <summary>One HUD object shown or hidden when a seat is taken or left.</summary>
public readonly record struct HudSwitch(string Name, bool On);
