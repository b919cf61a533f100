using Sandlot.Engine.Mathematics;
using Sandlot.Engine.Rendering;
using Sandlot.Engine.Scene;

namespace Sandlot.Game.WorldObjects.Bonuses;

/// <summary>
/// A thin column of light and a few rising sparkles over a bonus, green for health and gold for a weapon, so it can
/// be found from afar; it goes out once the bonus is taken.
/// </summary>
public sealed class BonusMarker : Component
{
    public static readonly Color HealthColor = new(0.35f, 1f, 0.45f, 0.55f);
    public static readonly Color WeaponColor = new(1f, 0.8f, 0.25f, 0.55f);

    public Bonus? bonus;
    public SceneObject? marker;
    public LineRenderer? column;
    public ParticleEffect? sparkle;

    protected override void OnFirstActive()
    {
        if (bonus == null)
        {
            return;
        }

        var color = bonus.type == BonusType.Hp ? HealthColor : WeaponColor;
        if (column != null)
        {
            column.Color = color;
        }

        if (sparkle != null)
        {
            sparkle.StartColor = color.WithAlpha(0.9f);
            sparkle.EndColor = color.WithAlpha(0f);
        }
    }

    protected override void OnFrame()
    {
        var shown = bonus is { got: false };
        if (marker != null && marker.ActiveSelf != shown)
        {
            marker.SetActive(shown);
        }
    }
}
