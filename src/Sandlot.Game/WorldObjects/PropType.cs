namespace Sandlot.Game.WorldObjects;

/// <summary>What a prop does when it is shot: nothing, or it blows up.</summary>
public enum PropType
{
    Default = 0,
    Explode = 1,
}
