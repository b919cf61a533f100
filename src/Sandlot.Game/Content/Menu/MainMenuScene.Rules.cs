/*
 * Adds the house rules to the room creation form: a button on the form and a page that covers the
 * form while open. Every change on the page goes straight to the ServerList through its setters,
 * so Done has nothing to submit; it hides the page and updates the word on the button. Limit
 * builds a drop-down row and Switch an On/Off row, and HouseRulesForm stacks them. The switches
 * hand back a refresh action, which runs each time the page opens.
 */
using System.Numerics;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Ui;
using Sandlot.Game.Content.Menu.Kit;
using Sandlot.Game.Lobby;
using Sandlot.Game.WorldObjects.Rules;

namespace Sandlot.Game.Content.Menu;

/// <summary>
/// The creation form's house rules: a button beside the player limit that says what the next room allows and opens
/// a page over the form with the three limits and the two switches.
/// </summary>
public static partial class MainMenuScene
{
    public const string HouseRulesButtonName = "HouseRulesButton";
    public const string HouseRulesPageName = "HouseRulesPage";
    public const string ProtectionSwitchName = "ProtectionSwitch";
    public const string CleanUpSwitchName = "CleanUpSwitch";

    /// <summary>
    /// The button belongs to the form but the page belongs to the panel around it, with the form's
    /// offset and width. Call it after the form is filled, so the page is created later and draws
    /// above it.
    /// </summary>
    private static void HouseRulesForm(SceneObject panel, SceneObject form, ServerList browser)
    {
        MenuWidgets.Caption(form, "HouseRulesLabel", "House rules", new Vector2(0.5f, 0f), new Vector2(111f, 262f), new Vector2(208f, 22f));
        var open = MenuWidgets.ActionButton(form, HouseRulesButtonName, "Defaults", MenuStyle.Secondary, new Vector2(111f, 286f), new Vector2(208f, 40f), 17f);
        // Relies on the button having a child named "Text" with a Text component; without it the
        // menu fails while being built.
        var openText = open.SceneObject.Transform.FindChild("Text")!.SceneObject.GetComponent<Text>()!;

        // Opaque over the form, so the form's own fields neither show through nor take clicks meanwhile.
        var page = MenuWidgets.RoundPanel(panel, HouseRulesPageName, new Engine.Mathematics.Color(0.10f, 0.11f, 0.16f, 1f), new Vector2(0f, 0f), new Vector2(700f, 18f), new Vector2(430f, 450f)).SceneObject;
        page.GetComponent<UiRect>()!.Pivot = Vector2.Zero;
        var title = MenuWidgets.Caption(page, "HouseRulesTitle", "House rules", new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(430f, 36f), 26f);
        title.Color = MenuStyle.Text;
        title.Bold = true;
        // Running height of the next row. The three limits move it from 44 to 96, 148 and 200,
        // where the first switch goes; the second follows at 272.
        var y = 44f;
        Limit(page, "PropsPerPlayer", "Props per player", ServerList.PropsPerPlayerChoices, HouseRules.Defaults.PropsPerPlayer, browser.SetPropsPerPlayer, ref y);
        Limit(page, "VehiclesPerPlayer", "Vehicles per player", ServerList.VehiclesPerPlayerChoices, HouseRules.Defaults.VehiclesPerPlayer, browser.SetVehiclesPerPlayer, ref y);
        Limit(page, "PropsPerRoom", "Props in the room", ServerList.PropsPerRoomChoices, HouseRules.Defaults.PropsPerRoom, browser.SetPropsPerRoom, ref y);
        // The rule is passed as a function, not as a value, so each refresh reads what the browser
        // holds at that moment.
        var protection = Switch(page, ProtectionSwitchName, "Protect props", "Only a prop's spawner may carry or remove it.", y, () => browser.house_rules.PropProtection, browser.SetPropProtection);
        var cleanUp = Switch(page, CleanUpSwitchName, "Clean up leavers", "A player's spawns are removed when they leave.", y + 72f, () => browser.house_rules.CleanUpOnLeave, browser.SetCleanUpOnLeave);
        var done = MenuWidgets.ActionButton(page, "HouseRulesDone", "Done", MenuStyle.Accent, new Vector2(0f, 386f), new Vector2(430f, 48f), 20f);

        // Runs when Done is clicked, so the word on the button changes on leaving the page and not
        // with each choice.
        void Show() => openText.Value = browser.house_rules == HouseRules.Defaults ? "Defaults" : "Custom";
        open.OnClick.AddListener(() =>
        {
            // The rules may have changed since the words were last written, so both switches are
            // read again before the page appears.
            protection();
            cleanUp();
            page.SetActive(true);
        });
        done.OnClick.AddListener(() =>
        {
            page.SetActive(false);
            Show();
        });
        // The page starts closed; its widgets are already built and wired, and opening only
        // activates it.
        page.SetActive(false);
    }

    private static void Limit(SceneObject page, string name, string caption, int[] choices, int initial, Action<int> set, ref float y)
    {
        // A caption 22 high beside a control 40 high needs 9 units above it to sit level: (40 -
        // 22) / 2.
        MenuWidgets.Caption(page, name + "Label", caption, new Vector2(0.5f, 0f), new Vector2(-111f, y + 9f), new Vector2(208f, 22f));
        var captions = new string[choices.Length];
        for (var i = 0; i < choices.Length; i++)
        {
            // The shared text gives the words "any" and "none" in lower case; the drop-down
            // replaces those two and keeps any other text as it is.
            captions[i] = HouseRulesText.Limit(choices[i]) switch
            {
                "any" => "Unlimited",
                "none" => "None",
                var n => n,
            };
        }

        var choice = MenuWidgets.Choice(page, name + "Dropdown", captions, new Vector2(111f, y), new Vector2(208f, 40f));
        // The drop-down works with positions, so the starting limit is looked up in the choices.
        // Setting it without notifying, and before the listener exists, means that building the
        // page never calls the setter.
        choice.SetValueWithoutNotify(Array.IndexOf(choices, initial));
        choice.OnValueChanged.AddListener(set);
        // Moves the caller's height on by one row: 40 for the control and 12 of space.
        y += 52f;
    }

    /// <summary>An On/Off button with its caption and a line saying what it does; returns what refreshes its word.</summary>
    private static Action Switch(SceneObject page, string name, string caption, string meaning, float y, Func<bool> get, Action<bool> set)
    {
        MenuWidgets.Caption(page, name + "Label", caption, new Vector2(0.5f, 0f), new Vector2(-111f, y + 8f), new Vector2(208f, 24f)).Color = MenuStyle.Text;
        // The explanation starts 2 units below the button and ends at y + 62, which is why switch
        // rows need more room than limit rows.
        MenuWidgets.Caption(page, name + "Note", meaning, new Vector2(0.5f, 0f), new Vector2(0f, y + 42f), new Vector2(430f, 20f), 14f);
        var button = MenuWidgets.ActionButton(page, name, "Off", MenuStyle.Secondary, new Vector2(111f, y), new Vector2(208f, 40f), 18f);
        var word = button.SceneObject.Transform.FindChild("Text")!.SceneObject.GetComponent<Text>()!;
        // Takes the word from the stored rule rather than from the click, so the button shows what
        // the browser really holds.
        void Refresh() => word.Value = get() ? "On" : "Off";
        button.OnClick.AddListener(() =>
        {
            set(!get());
            Refresh();
        });
        // Sets the right word at once for a rule that starts switched on, since the button is
        // created saying "Off".
        Refresh();
        return Refresh;
    }
}
