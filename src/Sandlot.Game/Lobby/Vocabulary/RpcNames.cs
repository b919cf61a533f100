namespace Sandlot.Game.Lobby.Vocabulary;

/// <summary>Remote procedure names; each is the name of the method that handles it.</summary>
public static class RpcNames
{
    public const string SpawnObjectMaster = "SpawnObjectMaster";
    public const string PostMassage = "PostMassage";
    public const string KillMessage = "KillMessage";
    public const string Death = "Death";
    public const string TakeDamage = "TakeDamage";
    public const string ParticleHit = "ParticleHit";
    public const string TakeDamageProp = "TakeDamageProp";
    public const string PropExplode = "PropExplode";
    public const string Remove = "Remove";
    public const string RPGShoot = "RPGShoot";
    public const string GrenadeLauncherShoot = "GrenadeLauncherShoot";
    public const string PickUp = "PickUp";
    public const string CarTaken = "carTaken";
    public const string CarFree = "carFree";
    public const string HeliTaken = "heliTaken";
    public const string HeliFree = "heliFree";
    public const string PlaneTaken = "planeTaken";
    public const string PlaneFree = "planeFree";

    // House rules, on the match manager's object: a player's undo to the master, the master's refusals and removals.
    public const string UndoSpawn = "UndoSpawn";
    public const string SpawnNotice = "SpawnNotice";
    public const string RemoveSpawn = "RemoveSpawn";
}
