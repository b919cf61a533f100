/*
 * Compile-time tag strings shared by components that search the scene, as HudFeedback does with
 * Player to find another player's character.
 */
namespace Sandlot.Game.Lobby.Vocabulary;

/// <summary>Tags that components test or look up.</summary>
public static class Tags
{
    public const string Player = "Player";
    public const string Prop = "Prop";
    public const string Vehicle = "Vehicle";
    public const string Car = "Car";
    public const string PlayerCanvas = "PlayerCanvas";
    public const string PlaneControls = "PlaneControls";
    public const string MainCamera = "MainCamera";
}
