/*
 * Builds the "Game" page of the settings screen as two columns of rows, with mouse, keys and sound
 * on the left and screen and quality on the right. Each row passes Stepper or Switch a function
 * that reads a GameSettings value and one that changes it. Clicks run the changing function
 * through SettingsScreen.Change, and the reading function is registered with AddValue together
 * with the text it feeds. The quality drop-down is the exception and goes through its own
 * GraphicSettings component.
 */
using System.Globalization;
using System.Numerics;
using Sandlot.Engine.Gui;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Ui;
using Sandlot.Game.AppExtras;
using Sandlot.Game.Content.Menu.Kit;
using Sandlot.Game.Platform;

namespace Sandlot.Game.Content.Menu.Settings;
/// <summary>The "Game" page: mouse, hold-or-toggle, sound, screen and quality, as steppers and switches.</summary>
public static partial class SettingsScreenBuilder
{
    /// <summary>
    /// Heights count from the top of the page: a heading takes 34 units and each row 48.
    /// </summary>
    private static SceneObject GamePage(SceneObject panel, SettingsScreen screen)
    {
        var page = Page(panel, "GamePage");
        var y = 0f;
        Heading(page, "Mouse and keys", 30f, y);
        y += 34f;
        // Rounds to whole tenths after each step, so that repeated additions of 0.1 do not gather
        // floating-point error, and clamps last so the result stays in range. From 1.0 a click on
        // "+" gives 1.1.
        Stepper(page, screen, "Sensitivity", "Mouse sensitivity", 30f, y, s => s.MouseSensitivity.ToString("0.0", CultureInfo.InvariantCulture),
            (s, d) => s.MouseSensitivity = Math.Clamp(MathF.Round((s.MouseSensitivity + (0.1f * d)) * 10f) / 10f, GameSettings.MinSensitivity, GameSettings.MaxSensitivity));
        // The height is raised inside the argument, so this row already uses the new value; the
        // switches land at 82, 130, 178 and 226.
        Switch(page, screen, "InvertY", "Invert mouse Y", 30f, y += 48f, s => s.InvertMouseY, (s, v) => s.InvertMouseY = v);
        Switch(page, screen, "HoldCrouch", "Crouch: hold the key", 30f, y += 48f, s => s.HoldToCrouch, (s, v) => s.HoldToCrouch = v);
        Switch(page, screen, "HoldRun", "Run: hold the key", 30f, y += 48f, s => s.HoldToRun, (s, v) => s.HoldToRun = v);
        Switch(page, screen, "HoldAim", "Aim: hold the button", 30f, y += 48f, s => s.HoldToAim, (s, v) => s.HoldToAim = v);
        // The last switch ends at 262, so the next heading at 288 has 26 units of space above it.
        y += 62f;
        Heading(page, "Sound", 30f, y);
        y += 34f;
        Stepper(page, screen, "MasterVolume", "Master volume", 30f, y, s => Percent(s.MasterVolume), (s, d) => s.MasterVolume = Step(s.MasterVolume, d));
        // From here the sound rows add to y without changing it, unlike the switches above.
        Stepper(page, screen, "EffectsVolume", "Effects volume", 30f, y + 48f, s => Percent(s.EffectsVolume), (s, d) => s.EffectsVolume = Step(s.EffectsVolume, d));
        Stepper(page, screen, "MusicVolume", "Music volume", 30f, y + 96f, s => Percent(s.MusicVolume), (s, d) => s.MusicVolume = Step(s.MusicVolume, d));
        Switch(page, screen, "Mute", "Mute all sound", 30f, y + 144f, s => s.Muted, (s, v) => s.Muted = v);

        // A row is 400 wide, so the left column ends at 430 and 40 units separate the two.
        const float right = 470f;
        var ry = 0f;
        Heading(page, "Screen", right, ry);
        ry += 34f;
        Switch(page, screen, "Fullscreen", "Fullscreen (F11)", right, ry, s => s.Fullscreen, (s, v) => s.Fullscreen = v);
        Switch(page, screen, "Vsync", "Vertical sync", right, ry += 48f, s => s.Vsync, (s, v) => s.Vsync = v);
        // A cap of 0 is shown as "none"; the buttons move through a fixed list instead of counting
        // up or down.
        Stepper(page, screen, "FrameCap", "Frame cap", right, ry += 48f, s => s.FrameCap == 0 ? "none" : s.FrameCap.ToString(CultureInfo.InvariantCulture), (s, d) => s.FrameCap = NextCap(s.FrameCap, d));
        Switch(page, screen, "FrameTime", "Frame-time counter", right, ry += 48f, s => s.ShowFrameTime, (s, v) => s.ShowFrameTime = v);
        Label(page, "QualityLabel", "Graphics quality", right, ry += 48f);
        var quality = MenuWidgets.Choice(page, QualityDropdownName, [], Vector2.Zero, new Vector2(200f, 36f));
        // Replaces the position given to Choice, so the drop-down lines up with the controls of
        // the rows above, 200 units right of their captions.
        quality.Rect!.Place(TopLeft, TopLeft, new Vector2(right + 200f, ry), new Vector2(200f, 36f));
        var settings = quality.SceneObject.AddComponent<GraphicSettings>();
        settings.dropDown = quality;
        // Bypasses screen.Change; the component holds the drop-down, so the reported position is
        // not passed on.
        quality.OnValueChanged.AddListener(_ => settings.SetQuality());
        var note = MenuWidgets.Caption(page, "SavedNote", "Every change is applied and saved at once.", TopLeft, new Vector2(right, ry + 60f), new Vector2(400f, 24f), 14f);
        note.Rect!.Pivot = Vector2.Zero;
        return page;
    }

    /// <summary>
    /// The step function receives -1 or +1 and decides itself how far that goes and where it stops.
    /// Both buttons stay clickable at the ends of the range.
    /// </summary>
    private static void Stepper(SceneObject page, SettingsScreen screen, string name, string caption, float x, float y, Func<GameSettings, string> show, Action<GameSettings, int> step)
    {
        Label(page, name + "Label", caption, x, y);
        var down = Button(page, name + "Down", "-", MenuStyle.Secondary, new Vector2(x + 200f, y), new Vector2(44f, 36f), 20f);
        // Fits between the buttons with 4 units on each side: 248 to 352, after "-" ends at 244
        // and before "+" starts at 356.
        var value = MenuWidgets.Caption(page, name + "Value", string.Empty, TopLeft, new Vector2(x + 248f, y), new Vector2(104f, 36f), 17f, TextAnchor.MiddleCenter);
        value.Rect!.Pivot = Vector2.Zero;
        value.Color = MenuStyle.Text;
        var up = Button(page, name + "Up", "+", MenuStyle.Secondary, new Vector2(x + 356f, y), new Vector2(44f, 36f), 20f);
        down.OnClick.AddListener(() => screen.Change(s => step(s, -1)));
        up.OnClick.AddListener(() => screen.Change(s => step(s, 1)));
        // The label is created empty, so its text depends on this registration.
        screen.AddValue(value, show);
    }

    private static void Switch(SceneObject page, SettingsScreen screen, string name, string caption, float x, float y, Func<GameSettings, bool> get, Action<GameSettings, bool> set)
    {
        Label(page, name + "Label", caption, x, y);
        var button = Button(page, name, "Off", MenuStyle.Secondary, new Vector2(x + 200f, y), new Vector2(200f, 36f), 17f);
        // Reads and flips the value on the settings object that Change passes in, so the click
        // does not rely on the word shown on the button.
        button.OnClick.AddListener(() => screen.Change(s => set(s, !get(s))));
        var text = button.SceneObject.Transform.FindChild("Text")!.SceneObject.GetComponent<Text>()!;
        screen.AddValue(text, s => get(s) ? "On" : "Off");
    }

    /// <summary>
    /// Works in whole tenths and stops at 0 and 1. A volume of 0.7 becomes 0.8, 1 stays 1 on a step
    /// up, and an uneven 0.25 goes to 0.4 because 3.5 rounds to 4.
    /// </summary>
    private static float Step(float volume, int direction) => Math.Clamp(MathF.Round((volume * 10f) + direction) / 10f, 0f, 1f);

    /// <summary>
    /// Rounds before the cast, which would otherwise cut a product just below 70 down to 69.
    /// </summary>
    private static string Percent(float volume) => ((int)MathF.Round(volume * 100f)).ToString(CultureInfo.InvariantCulture) + "%";

    /// <summary>
    /// Moves one entry along the list and stays on the first or last one instead of wrapping
    /// around.
    /// </summary>
    private static int NextCap(int cap, int direction)
    {
        var index = Array.IndexOf(s_frameCaps, cap);
        if (index < 0)
        {
            // A cap that is not in the list counts as the first entry, so a step up leads to the
            // second and a step down to the first.
            index = 0;
        }

        return s_frameCaps[Math.Clamp(index + direction, 0, s_frameCaps.Length - 1)];
    }
}
