using Sandlot.Engine.Rendering;
using Sandlot.Engine.Scene;

namespace Sandlot.Game.AppExtras;

/// <summary>Picks the graphics quality from the device's memory, unless the player or the program already chose one.</summary>
public sealed class GraphicSetting : Component
{
    public const int MemoryForMediumMegabytes = 1500;

    protected override void OnFirstActive()
    {
        var quality = World.Rendering.Quality;
        if (QualityChoice.IsFixedByProgram(World))
        {
            return;
        }

        if (QualityChoice.HasPlayerChoice(World))
        {
            quality.SetLevel(World.Store.GetInt(QualityChoice.StoreKey), true);
            return;
        }

        var memory = World.Device.SystemMemoryMegabytes;
        World.Log.Debug("my Ram is " + memory);
        quality.SetLevel(memory >= MemoryForMediumMegabytes ? 1 : 0, true);
    }
}
