using Sandlot.Engine.Rendering;
using Sandlot.Engine.Scene;

namespace Sandlot.Game.Weapons;

/// <summary>The scene's list of camouflage materials, as data for menus; nothing in a match reads it.</summary>
public sealed class AllCamos : Component
{
    public Material[] allCamos = [];
}
