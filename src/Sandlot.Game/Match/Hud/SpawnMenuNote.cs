using Sandlot.Engine.Scene;

namespace Sandlot.Game.Match.Hud;

/// <summary>
/// On the spawn menu: shows a line saying the vehicle sections are closed on this map while both stay hidden
/// (the map "Construct" never opens them), so the menu does not just lack them without a word.
/// </summary>
public sealed class SpawnMenuNote : Component
{
    public SceneObject? note;
    public SceneObject? heli_menu;
    public SceneObject? plane_menu;

    protected override void OnFrame()
    {
        if (note == null)
        {
            return;
        }

        var closed = heli_menu is not { ActiveSelf: true } && plane_menu is not { ActiveSelf: true };
        if (note.ActiveSelf != closed)
        {
            note.SetActive(closed);
        }
    }
}
