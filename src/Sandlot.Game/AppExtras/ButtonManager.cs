using Sandlot.Engine.Scene;

namespace Sandlot.Game.AppExtras;

/// <summary>Buttons that load a scene by build index or show and hide a panel.</summary>
public sealed class ButtonManager : Component
{
    public void LoadLevel(int numSense) => World.LoadScene(numSense);

    public void ShowPanel(SceneObject obj) => obj.SetActive(true);

    public void HidePanel(SceneObject obj) => obj.SetActive(false);
}
