using Sandlot.Engine.Scene;

namespace Sandlot.Game.Weapons;

public sealed class Rocket : Component
{
    public string from_player_id = string.Empty;
}
