using Sandlot.Engine.Rendering;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Ui;

namespace Sandlot.Game.AppExtras;

/// <summary>The quality drop-down: lists the engine's levels and applies the one the player picks.</summary>
public sealed class GraphicSettings : Component
{
    public Dropdown? dropDown;

    protected override void OnFirstActive()
    {
        var quality = World.Rendering.Quality;
        dropDown!.AddOptions(quality.Names);
        // Showing the current level is not a choice of the player's, so it must not reach SetQuality.
        dropDown.SetValueWithoutNotify(quality.Level);
    }

    // Another drop-down (the Settings screen's) may have changed the level while this one was hidden.
    protected override void OnEnabled()
    {
        if (dropDown != null && dropDown.Options.Count > 0)
        {
            dropDown.SetValueWithoutNotify(World.Rendering.Quality.Level);
        }
    }

    public void SetQuality()
    {
        var level = dropDown!.Value;
        World.Rendering.Quality.SetLevel(level);
        World.Store.SetInt(QualityChoice.StoreKey, World.Rendering.Quality.Level);
    }
}
