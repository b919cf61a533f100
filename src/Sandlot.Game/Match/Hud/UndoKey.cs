using Sandlot.Engine.Scene;
using Sandlot.Engine.Ui;
using Sandlot.Game.Lobby.Vocabulary;

namespace Sandlot.Game.Match.Hud;

/// <summary>The undo key presses the HUD's undo button, only while that button shows.</summary>
public sealed class UndoKey : Component
{
    public Button? button;

    protected override void OnCreated()
    {
        // Without the keyboard map (tests, a phone) the name still exists and reads as up.
        if (!World.Input.HasButton(InputNames.Undo))
        {
            World.Input.RegisterButton(InputNames.Undo);
        }
    }

    protected override void OnFrame()
    {
        if (World.Input.GetButtonDown(InputNames.Undo) && button is { Interactable: true, SceneObject.ActiveInHierarchy: true })
        {
            button.Activate();
        }
    }
}
