using Sandlot.Engine.Scene;

namespace Sandlot.Game.WorldObjects;

public enum PropType
{
    Default = 0,
    Explode = 1,
}

public sealed class Prop : Component
{
    public PropType prop_type;
}
