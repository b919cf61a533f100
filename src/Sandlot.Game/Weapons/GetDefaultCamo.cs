using Sandlot.Engine.Rendering;
using Sandlot.Engine.Scene;

namespace Sandlot.Game.Weapons;

/// <summary>A scene's default weapon material, as data.</summary>
public sealed class GetDefaultCamo : Component
{
    public Material? DefaultMat;
}
