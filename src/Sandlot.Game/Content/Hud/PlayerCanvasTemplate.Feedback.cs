/*
 * Creates the short-lived signs of a fight and hands them to one HudFeedback component on the
 * canvas. The markers, the weapon name and the damage pieces are built here and start hidden,
 * while the killer line is put inside the respawn panel. The rest is looked up by name among
 * objects that other builders made, so Build calls this last. A new lookup here needs its target
 * built earlier in Build.
 */
using System.Numerics;
using Sandlot.Engine.Gui;
using Sandlot.Engine.Mathematics;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Ui;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Match.Hud;
using Sandlot.Game.Util;

namespace Sandlot.Game.Content.Hud;

/// <summary>The hit and kill markers, the weapon name, the damage hint and the killer line, wired to <see cref="HudFeedback"/>.</summary>
public static partial class PlayerCanvasTemplate
{
    public const string HitMarkerName = "HitMarker";
    public const string KillMarkerName = "KillMarker";
    public const string WeaponNameName = "WeaponName";
    public const string DamageHintName = "DamageHint";
    public const string KillerTextName = "KillerText";
    public const string CrosshairName = "Crosshair";
    public const string AmmoPanelName = "AmmoPanel";
    public const string ChatName = "Chat";
    public const string ChatInputName = "ChatInput";

    private static void Feedback(SceneObject canvas, SceneObject respawnPanel)
    {
        var feedback = canvas.AddComponent<HudFeedback>();
        feedback.hit_marker = Marker(canvas, HitMarkerName, new Color(1f, 1f, 1f, 0.95f), 5, 3f, 7f);
        feedback.kill_marker = Marker(canvas, KillMarkerName, new Color(1f, 0.22f, 0.18f, 1f), 7, 4f, 8f);

        // The ammunition panel reaches 74 up from the bottom edge (20 + 54), so an offset of 80
        // puts this label just above it.
        var weapon = HudWidgets.Label(canvas, WeaponNameName, string.Empty, new Vector2(1f, 1f), new Vector2(-20f, -80f), new Vector2(320f, 34f), 22f, TextAnchor.MiddleRight);
        weapon.Bold = true;
        weapon.RaycastTarget = false;
        weapon.SceneObject.SetActive(false);
        feedback.weapon_name = weapon;

        var hint = UiBuilder.Element(canvas, DamageHintName);
        // A point of zero size at the screen's centre, which serves as the common origin of the
        // pieces.
        hint.Place(Center, Center, Vector2.Zero, Vector2.Zero);
        var pieces = new Image[5];
        for (var i = 0; i < pieces.Length; i++)
        {
            var piece = UiBuilder.Panel(hint.SceneObject, "Piece" + i, new Color(1f, 0.15f, 0.1f, 0.85f));
            piece.CornerRadius = 5f;
            piece.RaycastTarget = false;
            // All five pieces start on the same spot; only their index, in the name and in the
            // array, tells them apart.
            piece.Rect!.Place(Center, Center, Vector2.Zero, new Vector2(12f, 12f));
            piece.SceneObject.SetActive(false);
            pieces[i] = piece;
        }

        feedback.damage_hint = pieces;

        // As a child of the respawn panel the line shows and hides with it. It fills y 80 to 114,
        // between the title, which ends at 80, and the button, which starts at 120.
        var killer = HudWidgets.Label(respawnPanel, KillerTextName, string.Empty, TopCenter, new Vector2(0f, 80f), new Vector2(400f, 34f), 19f, TextAnchor.MiddleCenter);
        killer.RaycastTarget = false;
        feedback.killer_text = killer;

        feedback.crosshair = FindObject.Find(canvas, CrosshairName);
        feedback.on_foot = [FindObject.Find(canvas, AmmoPanelName)!];
        // The leave buttons are already inactive by now, so this wiring relies on a search that
        // reaches inactive objects. The exclamation marks only quiet the compiler and check
        // nothing at run time.
        feedback.vehicle_signs = [FindObject.Find(canvas, HudNames.LeaveCar)!, FindObject.Find(canvas, HudNames.LeaveHeli)!, FindObject.Find(canvas, HudNames.LeavePlane)!];
        feedback.scope_clear = [FindObject.Find(canvas, ChatName)!, FindObject.Find(canvas, ChatInputName)!];
        feedback.sniper_panel = FindObject.Find(canvas, HudNames.SniperPanel);
    }

    /// <summary>Four short diagonal strokes around the crosshair, each a run of small squares one step apart.</summary>
    private static SceneObject Marker(SceneObject canvas, string name, Color color, int steps, float dot, float gap)
    {
        var marker = HudWidgets.Group(canvas, name, Center, Vector2.Zero, new Vector2(64f, 64f)).SceneObject;
        for (var quadrant = 0; quadrant < 4; quadrant++)
        {
            // Quadrants 0 to 3 give the signs (-,-), (+,-), (-,+) and (+,+); y grows downwards, so
            // 0 is the upper left.
            var sx = quadrant % 2 == 0 ? -1f : 1f;
            var sy = quadrant < 2 ? -1f : 1f;
            for (var j = 0; j < steps; j++)
            {
                // Squares advance by 0.6 of their width and so overlap into a solid stroke. For
                // the kill marker (7 steps, dot 4, gap 8) d runs from 8 to 22.4 in steps of 2.4,
                // which stays inside the 64-wide group.
                var d = gap + (j * dot * 0.6f);
                var square = UiBuilder.Panel(marker, "Stroke" + quadrant + "_" + j, color);
                square.RaycastTarget = false;
                square.Rect!.Place(Center, Center, new Vector2(sx * d, sy * d), new Vector2(dot, dot));
            }
        }

        marker.SetActive(false);
        return marker;
    }
}
