using Sandlot.Engine.Input;
using Sandlot.Engine.Scene;
using Sandlot.Game.Lobby.Vocabulary;

namespace Sandlot.Game.AppExtras;

/// <summary>The pause panel: "Pause" opens it, Escape or its resume button closes it, and it frees the pointer while it shows. The match runs on meanwhile.</summary>
public sealed class Pause : Component
{
    public bool isPaused;

    public SceneObject? menu;

    protected override void OnCreated()
    {
        // Without the keyboard map (tests, a phone with no pause key) the button still exists and reads as up.
        if (!World.Input.HasButton(InputNames.Pause))
        {
            World.Input.RegisterButton(InputNames.Pause);
        }
    }

    protected override void OnFrame()
    {
        if (World.Input.GetButtonDown(InputNames.Pause) && !isPaused)
        {
            isPaused = true;
            menu!.SetActive(true);
        }
        else if (World.Input.GetKeyDown(Key.Escape))
        {
            isPaused = false;
            menu!.SetActive(false);
        }
        else
        {
            menu!.SetActive(isPaused);
        }

        // The panel is worked with the pointer, so a pointer locked for looking is let go while it shows.
        if (isPaused)
        {
            World.Input.PointerLocked = false;
        }
    }

    /// <summary>Only records the state; the next frame shows or hides the panel.</summary>
    public void ResumeButton(bool state) => isPaused = state;
}
