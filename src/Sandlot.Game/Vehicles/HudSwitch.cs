using Sandlot.Game.Lobby.Vocabulary;

namespace Sandlot.Game.Vehicles;

/// <summary>One HUD object shown or hidden when a seat is taken or left.</summary>
public readonly record struct HudSwitch(string Name, bool On)
{
    /// <summary>The on-foot controls (aim, crouch, fire, ...), all shown or all hidden, in their order.</summary>
    public static HudSwitch[] OnFoot(bool on)
    {
        var controls = HudNames.OnFootControls;
        var switches = new HudSwitch[controls.Count];
        for (var i = 0; i < controls.Count; i++)
        {
            switches[i] = new HudSwitch(controls[i], on);
        }

        return switches;
    }
}
