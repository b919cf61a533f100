/*
 * Checks the helpers that drive the UI by element name, without pointer positions or key presses.
 * Find returns the object or null; Click, Type and Pick return true when they acted and false when
 * they refused. The tests therefore assert the result as well as the effect on listeners, values
 * and focus.
 */
using Sandlot.Engine.Ui;

namespace Sandlot.Engine.Tests.Ui;

public class HeadlessHelperTests
{
    [Fact]
    public void Find_returns_active_elements_under_canvases_only()
    {
        using var fixture = new UiFixture();
        var panel = fixture.Box("SniperPanel", 0f, 0f, 10f, 10f);
        _ = new Sandlot.Engine.Scene.SceneObject(fixture.World, "NotUi");

        Assert.Same(panel.SceneObject, fixture.World.Ui.Find("SniperPanel"));
        Assert.Null(fixture.World.Ui.Find("NotUi"));
        panel.SceneObject.SetActive(false);
        // The element still exists, but deactivating it takes it out of the lookup.
        Assert.Null(fixture.World.Ui.Find("SniperPanel"));
    }

    [Fact]
    public void Click_by_name_runs_the_buttons_listeners_and_flips_a_toggle()
    {
        using var fixture = new UiFixture();
        var button = UiBuilder.Button(fixture.Root, "Connect", "Multiplayer");
        var toggle = UiBuilder.Toggle(fixture.Root, "Music", "Music");
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        Assert.True(fixture.World.Ui.Click("Connect"));
        Assert.True(fixture.World.Ui.Click("Music"));

        Assert.Equal(1, clicks);
        Assert.True(toggle.IsOn);
    }

    [Fact]
    public void Type_fills_an_input_field_and_can_submit()
    {
        using var fixture = new UiFixture();
        var field = UiBuilder.InputField(fixture.Root, "server_name_input_field");
        string? submitted = null;
        field.OnSubmit.AddListener(v => submitted = v);

        Assert.True(fixture.World.Ui.Type("server_name_input_field", "my room"));
        Assert.True(field.IsFocused);
        // Type adds to what is there: "my room" and "!" make "my room!". Submitting also ends the
        // focus that the first call left in place.
        Assert.True(fixture.World.Ui.Type("server_name_input_field", "!", submit: true));

        Assert.Equal("my room!", submitted);
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void Pick_chooses_by_index_or_by_text()
    {
        using var fixture = new UiFixture();
        var dropdown = UiBuilder.Dropdown(fixture.Root, "MapChoice", ["Desert", "Field", "Snow"]);
        var seen = new List<int>();
        dropdown.OnValueChanged.AddListener(seen.Add);

        Assert.True(fixture.World.Ui.Pick("MapChoice", 1));
        Assert.True(fixture.World.Ui.Pick("MapChoice", "Snow"));

        // The dropdown starts at 0, so both picks are changes: index 1, then "Snow", which is
        // index 2.
        Assert.Equal([1, 2], seen);
    }

    /// <summary>
    /// Missing names no element, Plain exists but has nothing to click, and Locked is a button
    /// turned off.
    /// </summary>
    [Theory]
    [InlineData("Missing")]
    [InlineData("Plain")]
    [InlineData("Locked")]
    public void Helpers_refuse_missing_plain_or_non_interactable_elements_with_a_warning(string name)
    {
        using var fixture = new UiFixture();
        fixture.Box("Plain", 0f, 0f, 10f, 10f);
        UiBuilder.Button(fixture.Root, "Locked", "x").Interactable = false;

        Assert.False(fixture.World.Ui.Click(name));
        // The log must name the element, so that a failed call can be traced to it.
        Assert.True(fixture.Log.Contains(name));
    }

    [Fact]
    public void Picking_an_option_that_does_not_exist_is_refused()
    {
        using var fixture = new UiFixture();
        UiBuilder.Dropdown(fixture.Root, "d", ["a"]);

        // Setting Value clamps, but Pick refuses: with one option, index 0 is the only valid one.
        Assert.False(fixture.World.Ui.Pick("d", 3));
        Assert.False(fixture.World.Ui.Pick("d", "zzz"));
    }

    [Fact]
    public void Two_worlds_keep_separate_ui_state()
    {
        using var first = new UiFixture();
        using var second = new UiFixture();
        UiBuilder.InputField(first.Root, "f");
        UiBuilder.InputField(second.Root, "f");

        // Both worlds hold a field named f, so focus shared between them would show up in the
        // second.
        first.World.Ui.Type("f", "x");

        Assert.True(first.World.Ui.HasKeyboardFocus);
        Assert.False(second.World.Ui.HasKeyboardFocus);
    }
}
