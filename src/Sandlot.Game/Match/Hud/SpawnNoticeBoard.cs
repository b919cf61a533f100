using Sandlot.Engine.Scene;
using Sandlot.Engine.Ui;
using Sandlot.Game.Util;

namespace Sandlot.Game.Match.Hud;

/// <summary>The HUD's line for house-rule notices ("You have 20 of 20 props"): shown for a few seconds, then hidden.</summary>
public sealed class SpawnNoticeBoard : SingletonComponent<SpawnNoticeBoard>
{
    public const float ShowSeconds = 3f;

    /// <summary>The panel that shows and hides; its label holds the line.</summary>
    public SceneObject? panel;
    public Text? label;

    private float _left;

    /// <summary>The line now shown, or "" when none is.</summary>
    public string Shown => panel is { ActiveSelf: true } && label != null ? label.Value : string.Empty;

    /// <summary>Shows a notice on this client's HUD, if it has one, and writes it to the log.</summary>
    public static void Tell(World world, string text)
    {
        world.Log.Info("Notice: " + text);
        using var scope = world.Enter();
        Instance?.Show(text);
    }

    public void Show(string text)
    {
        if (label == null || panel == null)
        {
            return;
        }

        label.Value = text;
        panel.SetActive(true);
        _left = ShowSeconds;
    }

    protected override void OnFrame()
    {
        if (_left <= 0f)
        {
            return;
        }

        _left -= World.Time.UnscaledDeltaTime;
        if (_left <= 0f)
        {
            panel?.SetActive(false);
        }
    }
}
