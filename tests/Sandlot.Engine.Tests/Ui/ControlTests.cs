/*
 * Checks the button, toggle, dropdown and input field by driving a UiFixture with simulated
 * pointer, text and keys. A typical test builds a control under the fixture's root, places it at
 * known coordinates, hooks listeners that record what they receive, then clicks or types and
 * compares the record. Here y grows downward, so a dropdown at y 0 with height 30 has its first
 * option at y 30.
 */
using Sandlot.Engine.Input;
using Sandlot.Engine.Mathematics;
using Sandlot.Engine.Ui;

namespace Sandlot.Engine.Tests.Ui;

public class ControlTests
{
    /// <summary>
    /// Uses the name as the caption too. The button covers 100 by 40 from (x, y), so at (0, 0) a
    /// click at (10, 10) hits it and one at (500, 500) misses.
    /// </summary>
    private static Button PlaceButton(UiFixture fixture, string name, float x, float y)
    {
        var button = UiBuilder.Button(fixture.Root, name, name);
        UiFixture.At(button.Rect!, x, y, 100f, 40f);
        return button;
    }

    [Fact]
    public void Button_click_runs_listeners_in_order_and_remove_all_silences_them()
    {
        using var fixture = new UiFixture();
        var button = PlaceButton(fixture, "Exit", 0f, 0f);
        var calls = new List<string>();
        button.OnClick.AddListener(() => calls.Add("a"));
        button.OnClick.AddListener(() => calls.Add("b"));

        fixture.ClickAt(10f, 10f);
        Assert.Equal(["a", "b"], calls);

        button.OnClick.RemoveAllListeners();
        fixture.ClickAt(10f, 10f);
        // Still 2 from the first click, since the second one found no listeners.
        Assert.Equal(2, calls.Count);
    }

    [Fact]
    public void Button_clicks_only_when_released_over_it()
    {
        using var fixture = new UiFixture();
        var button = PlaceButton(fixture, "Fire", 0f, 0f);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        fixture.Press(10f, 10f);
        fixture.MoveTo(500f, 500f);
        fixture.Release();
        Assert.Equal(0, clicks);

        // Leaving the button while pressed does not cancel the click for good: what counts is
        // where the pointer is at release, and here it has come back.
        fixture.Press(10f, 10f);
        fixture.MoveTo(500f, 500f);
        fixture.MoveTo(20f, 20f);
        fixture.Release();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_button_that_is_not_interactable_takes_no_click_but_still_covers_the_game()
    {
        using var fixture = new UiFixture();
        var button = PlaceButton(fixture, "respawn_button", 0f, 0f);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        button.Interactable = false;

        fixture.ClickAt(10f, 10f);
        // The click by name is refused like the pointer click and says so by returning false.
        Assert.False(fixture.World.Ui.Click("respawn_button"));
        Assert.Equal(0, clicks);
        fixture.Press(10f, 10f);
        // PointerOverUi stays true over a disabled button, so a game that checks it won't take the
        // press as its own.
        Assert.True(fixture.World.Input.PointerOverUi);
        fixture.Release();

        button.Interactable = true;
        fixture.ClickAt(10f, 10f);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Button_shows_hover_pressed_and_disabled_looks_on_its_graphic()
    {
        using var fixture = new UiFixture();
        var button = PlaceButton(fixture, "b", 0f, 0f);
        var image = button.GetComponent<Image>()!;
        button.HoverColor = Color.Yellow;
        button.PressedColor = Color.Red;
        button.DisabledColor = Color.Gray;

        fixture.MoveTo(500f, 500f);
        Assert.Equal(button.NormalColor, image.StateTint);
        fixture.MoveTo(10f, 10f);
        Assert.Equal(Color.Yellow, image.StateTint);
        fixture.Press(10f, 10f);
        Assert.Equal(Color.Red, image.StateTint);
        fixture.Release();
        // The pointer hasn't left, so a release goes back to the hover look and not to the normal
        // one.
        Assert.Equal(Color.Yellow, image.StateTint);
        button.Interactable = false;
        // The tint follows Interactable at once, with no fixture call in between, and the disabled
        // look wins over hover.
        Assert.Equal(Color.Gray, image.StateTint);
    }

    [Fact]
    public void Toggle_flips_on_click_and_reports_each_change_once()
    {
        using var fixture = new UiFixture();
        var toggle = UiBuilder.Toggle(fixture.Root, "SniperAim", "Scope");
        UiFixture.At(toggle.Rect!, 0f, 0f, 150f, 30f);
        var seen = new List<bool>();
        toggle.OnValueChanged.AddListener(seen.Add);

        // Clicks at x 5 and x 100 both flip the toggle, as both lie within its 150 by 30 area.
        fixture.ClickAt(5f, 15f);
        Assert.True(toggle.IsOn);
        Assert.True(toggle.Checkmark!.Enabled);
        fixture.ClickAt(100f, 15f);
        // The second click has already turned it off, so this set changes nothing and reports
        // nothing. The next call does change the value, but silently, which leaves two reports in
        // all.
        toggle.IsOn = false;
        toggle.SetIsOnWithoutNotify(true);

        Assert.Equal([true, false], seen);
        Assert.True(toggle.IsOn);
    }

    [Fact]
    public void Dropdown_opens_over_other_elements_and_a_picked_option_beats_what_lies_below()
    {
        using var fixture = new UiFixture();
        var dropdown = UiBuilder.Dropdown(fixture.Root, "Quality", ["Low", "Medium", "High"]);
        UiFixture.At(dropdown.Rect!, 0f, 0f, 200f, 30f);
        var below = PlaceButton(fixture, "Below", 0f, 40f);
        var belowClicks = 0;
        below.OnClick.AddListener(() => belowClicks++);
        var seen = new List<int>();
        dropdown.OnValueChanged.AddListener(seen.Add);

        fixture.ClickAt(10f, 10f);
        Assert.True(dropdown.IsOpen);
        // Options follow the 30 high box downward, so option 2 starts at 30 + 2 * 30 = 90. The 720
        // is the height the list has to fit in.
        Assert.Equal(new Rect(0f, 90f, 200f, 30f), dropdown.OptionRect(2, 720f));

        // Option 1 spans y 60..90, over the button below (y 40..80).
        fixture.ClickAt(10f, 65f);

        Assert.False(dropdown.IsOpen);
        Assert.Equal(1, dropdown.Value);
        Assert.Equal("Medium", dropdown.CaptionText!.Value);
        Assert.Equal([1], seen);
        Assert.Equal(0, belowClicks);
    }

    [Fact]
    public void Dropdown_closes_on_a_click_elsewhere_without_clicking_what_is_there()
    {
        using var fixture = new UiFixture();
        var dropdown = UiBuilder.Dropdown(fixture.Root, "Map", ["Desert", "Field"]);
        UiFixture.At(dropdown.Rect!, 0f, 0f, 200f, 30f);
        var other = PlaceButton(fixture, "Other", 500f, 0f);
        var clicks = 0;
        other.OnClick.AddListener(() => clicks++);

        fixture.ClickAt(10f, 10f);
        // This click lands on the Other button, yet the open list uses it up to close itself.
        fixture.ClickAt(510f, 10f);

        Assert.False(dropdown.IsOpen);
        Assert.Equal(0, clicks);
        Assert.Equal(0, dropdown.Value);
    }

    [Fact]
    public void Dropdown_opens_upward_when_there_is_no_room_below()
    {
        using var fixture = new UiFixture();
        var dropdown = UiBuilder.Dropdown(fixture.Root, "Low", ["a", "b", "c"]);
        UiFixture.At(dropdown.Rect!, 0f, 680f, 200f, 30f);
        fixture.World.Ui.Layout();

        // Below the box the list would reach 710 + 3 * 30 = 800, past 720. It goes above instead
        // and starts at 680 - 90 = 590.
        Assert.Equal(new Rect(0f, 590f, 200f, 30f), dropdown.OptionRect(0, 720f));
    }

    /// <summary>
    /// Values out of range are clamped, not refused: two options give a range of 0 to 1.
    /// </summary>
    [Theory]
    [InlineData(5, 1)]
    [InlineData(-3, 0)]
    public void Dropdown_value_stays_within_its_options(int requested, int expected)
    {
        using var fixture = new UiFixture();
        var dropdown = UiBuilder.Dropdown(fixture.Root, "d", ["a", "b"]);
        dropdown.Value = requested;
        Assert.Equal(expected, dropdown.Value);
    }

    [Fact]
    public void Input_field_takes_typing_backspace_and_caret_keys_while_focused()
    {
        using var fixture = new UiFixture();
        var field = UiBuilder.InputField(fixture.Root, "ChatInput", "Say something");
        UiFixture.At(field.Rect!, 0f, 0f, 300f, 30f);
        var changes = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);

        // Sent before the field has focus, so this text must not show up in the value or in the
        // changes.
        fixture.Typed = "ignored";
        fixture.Step();
        fixture.ClickAt(10f, 10f);
        Assert.True(field.IsFocused);
        Assert.True(fixture.World.Ui.HasKeyboardFocus);

        fixture.Typed = "helo";
        fixture.Step();
        // Puts the caret between l and o, so the next l turns "helo" into "hello".
        fixture.TapKey(Key.Left);
        fixture.Typed = "l";
        fixture.Step();
        fixture.TapKey(Key.End);
        fixture.Typed = "!!\b";
        fixture.Step();

        Assert.Equal("hello!", field.Value);
        // A run of typed letters is reported once, not per letter, but the backspace in the last
        // batch gets a report of its own: "hello!!" and then "hello!".
        Assert.Equal(["helo", "hello", "hello!!", "hello!"], changes);
    }

    [Fact]
    public void Enter_submits_then_ends_editing_and_a_click_elsewhere_ends_editing()
    {
        using var fixture = new UiFixture();
        var field = UiBuilder.InputField(fixture.Root, "Nickname");
        UiFixture.At(field.Rect!, 0f, 0f, 300f, 30f);
        var events = new List<string>();
        field.OnSubmit.AddListener(v => events.Add("submit:" + v));
        field.OnEndEdit.AddListener(v => events.Add("end:" + v));

        fixture.ClickAt(10f, 10f);
        fixture.Typed = "bob";
        fixture.Step();
        fixture.TapKey(Key.Enter);
        Assert.False(field.IsFocused);

        // The field keeps "bob" after the submit, so clicking in and away again ends an edit with
        // the same text, this time without a submit.
        fixture.ClickAt(10f, 10f);
        fixture.ClickAt(600f, 600f);

        Assert.Equal(["submit:bob", "end:bob", "end:bob"], events);
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void Character_limit_cuts_typing_and_paste_and_control_characters_are_dropped()
    {
        using var fixture = new UiFixture();
        var field = UiBuilder.InputField(fixture.Root, "Room");
        UiFixture.At(field.Rect!, 0f, 0f, 300f, 30f);
        field.CharacterLimit = 8;
        fixture.World.Ui.Clipboard = new FixedClipboard("pasted\ttext");

        fixture.ClickAt(10f, 10f);
        fixture.Typed = "ab\u0001";
        fixture.Step();
        fixture.KeysDown.Add(Key.LeftControl);
        fixture.TapKey(Key.V);

        // The control character is dropped, which leaves "ab" and room for 6 more of the 8
        // characters. The paste fills that with "pasted" and the rest is cut.
        Assert.Equal("abpasted", field.Value);
    }

    [Fact]
    public void Placeholder_and_value_are_separate()
    {
        using var fixture = new UiFixture();
        var field = UiBuilder.InputField(fixture.Root, "f", "Enter name");
        // The hint is not input, so an untouched field reads as empty.
        Assert.Equal(string.Empty, field.Value);
        Assert.Equal("Enter name", field.Placeholder);
    }

    [Fact]
    public void Focusing_another_field_ends_the_first_ones_edit_once()
    {
        using var fixture = new UiFixture();
        var first = UiBuilder.InputField(fixture.Root, "first");
        UiFixture.At(first.Rect!, 0f, 0f, 100f, 30f);
        var second = UiBuilder.InputField(fixture.Root, "second");
        UiFixture.At(second.Rect!, 0f, 50f, 100f, 30f);
        var ends = 0;
        first.OnEndEdit.AddListener(_ => ends++);

        fixture.ClickAt(10f, 10f);
        // y 60 lies in the second field, which spans 50 to 80. This one click ends the first edit
        // and moves the focus.
        fixture.ClickAt(10f, 60f);

        Assert.Equal(1, ends);
        Assert.True(second.IsFocused);
    }

    [Fact]
    public void A_listener_that_throws_is_logged_and_later_listeners_still_run()
    {
        using var fixture = new UiFixture();
        fixture.ExpectError("A UI listener failed");
        var button = PlaceButton(fixture, "b", 0f, 0f);
        var ran = false;
        // Added before the other listener, so ran turns true only if this exception doesn't stop
        // the calls after it.
        button.OnClick.AddListener(() => throw new InvalidOperationException("listener broke"));
        button.OnClick.AddListener(() => ran = true);

        fixture.ClickAt(10f, 10f);

        Assert.True(ran);
        Assert.True(fixture.Log.Contains("listener broke"));
    }

    /// <summary>
    /// Gives a fixed text to paste, so the result doesn't depend on the machine's clipboard.
    /// </summary>
    private sealed class FixedClipboard(string text) : IClipboard
    {
        public string GetText() => text;
    }
}
