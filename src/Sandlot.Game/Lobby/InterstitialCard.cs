using System.Numerics;
using Sandlot.Engine.Gui;
using Sandlot.Engine.Mathematics;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Ui;
using Sandlot.Game.Platform;

namespace Sandlot.Game.Lobby;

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
        "Tip: press the right mouse button to aim, then fire with the left.",
        "Tip: press B for the spawn menu and drop a crate for cover.",
        "Tip: the gravity gun picks props up; throw them at your friends.",
        "Tip: hold Tab to see the scoreboard; Settings change every key.",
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
        if (Match.GameManager.Instance?.player?.GetComponent<Player.PlayerManager>() is { death: true })
        {
            // On a death the card is a strip under the centre, clear of the respawn panel and of every control;
            // it scales as the HUD does, so the two keep apart in every window shape.
            Strip(canvas);
            return;
        }

        canvas.AddComponent<AppExtras.CanvasFit>();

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

    public const string StripName = "CardStrip";

    /// <summary>The card's place on a death, in canvas pixels of the 1280 x 720 reference: below the respawn panel.</summary>
    public static readonly Vector2 StripSize = new(640f, 88f);
    public static readonly Vector2 StripCentre = new(0f, 170f);

    private void Strip(SceneObject canvas)
    {
        var strip = UiBuilder.Panel(canvas, StripName, new Color(0.05f, 0.06f, 0.09f, 0.94f));
        strip.CornerRadius = 12f;
        strip.Rect!.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), StripCentre, StripSize);
        var title = UiBuilder.Label(strip.SceneObject, "CardTitle", "SANDLOT", 30f, TextAnchor.MiddleLeft);
        title.Bold = true;
        title.Color = new Color(0.96f, 0.55f, 0.20f);
        title.Rect!.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(20f, 0f), new Vector2(170f, 50f));
        var tip = UiBuilder.Label(strip.SceneObject, "CardTip", s_tips[_shown++ % s_tips.Length], 16f, TextAnchor.MiddleLeft);
        tip.Color = new Color(0.9f, 0.9f, 0.95f);
        tip.Wrap = true;
        tip.Rect!.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(190f, 0f), new Vector2(330f, 76f));
        var close = UiBuilder.Button(strip.SceneObject, "CloseCard", "Close", 16f);
        close.Rect!.Place(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-16f, 0f), new Vector2(96f, 38f));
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
