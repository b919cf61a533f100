using System.Numerics;
using Sandlot.Engine.Gui;
using Sandlot.Engine.Mathematics;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Ui;

namespace Sandlot.Game.Platform;

/// <summary>
/// The desktop's interstitial: a short full-screen card of the game's own, with nothing fetched and nothing
/// tracked. It closes on its button or by itself after <see cref="Seconds"/>, and survives the scene change
/// that usually follows the request.
/// </summary>
public sealed class InterstitialCard(World world) : IAdvertisingService
{
    public const string ObjectName = "InterstitialCard";

    private static readonly string[] s_tips =
    [
        "Tip: hold the right mouse button to aim, then fire with the left.",
        "Tip: open the spawn menu and drop a crate for cover.",
        "Tip: the gravity gun picks props up; throw them at your friends.",
        "Tip: press Tab to see the scoreboard.",
    ];

    private int _shown;

    public float Seconds { get; set; } = 3f;

    public int Requests { get; private set; }

    public void ShowInterstitial()
    {
        Requests++;
        if (world.Find(ObjectName) != null)
        {
            return;
        }

        using var scope = world.Enter();
        var canvas = UiBuilder.Canvas(world, ObjectName, sortOrder: 1000).SceneObject;
        canvas.KeepAcrossScenes = true;
        var veil = UiBuilder.Panel(canvas, "Veil", new Color(0.05f, 0.06f, 0.09f, 0.96f));
        veil.Rect!.Stretch();
        var title = UiBuilder.Label(canvas, "CardTitle", "SANDLOT", 64f, TextAnchor.MiddleCenter);
        title.Bold = true;
        title.Color = new Color(0.96f, 0.55f, 0.20f);
        title.Rect!.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, -60f), new Vector2(900f, 90f));
        var tip = UiBuilder.Label(canvas, "CardTip", s_tips[_shown++ % s_tips.Length], 24f, TextAnchor.MiddleCenter);
        tip.Color = new Color(0.9f, 0.9f, 0.95f);
        tip.Rect!.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 20f), new Vector2(900f, 40f));
        var close = UiBuilder.Button(canvas, "CloseCard", "Close", 18f);
        close.Rect!.Place(new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-24f, 24f), new Vector2(110f, 40f));
        close.OnClick.AddListener(() => world.Destroy(canvas));
        canvas.AddComponent<SelfClosing>().seconds = Seconds;
    }

    /// <summary>Removes the card after a few seconds of real time, paused game or not.</summary>
    private sealed class SelfClosing : Component
    {
        public float seconds;

        protected override void OnFrame()
        {
            seconds -= World.Time.UnscaledDeltaTime;
            if (seconds <= 0f && !SceneObject.IsDestroying)
            {
                World.Destroy(SceneObject);
            }
        }
    }
}
