namespace Sandlot.Engine.Scene;

/// <summary>Whose axes a rotation or translation is expressed in.</summary>
public enum Space
{
    Self,
    World,
}
