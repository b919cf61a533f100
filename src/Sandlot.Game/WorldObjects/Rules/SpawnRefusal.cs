namespace Sandlot.Game.WorldObjects.Rules;

/// <summary>Why the master did not make (or take back) a spawn; travels as an int in "SpawnNotice".</summary>
public enum SpawnRefusal
{
    PlayerProps = 1,
    PlayerVehicles = 2,
    RoomProps = 3,
    Burst = 4,
    NothingToUndo = 5,
}
