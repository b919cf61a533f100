/*
 * Tests how input is registered, changed and read, and when a change becomes visible. Input comes
 * from scripted sources or direct calls, and the small components at the end record what game code
 * sees from its frame and physics callbacks. Button and key changes made between frames wait for
 * the next one, whereas an axis value can be read at once. Press and release edges are tracked for
 * frames and for physics steps separately, so the tests vary frame lengths to drive the two apart.
 */
using System.Numerics;
using Sandlot.Engine.Input;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Testing;

namespace Sandlot.Engine.Tests.Input;

public sealed class InputLayerTests
{
    [Fact]
    public void Registered_axes_and_buttons_read_back_and_removed_ones_read_as_nothing()
    {
        using var t = new TestWorld(frameTime: 0.02f);
        var input = t.World.Input;
        var axis = input.RegisterAxis("Horizontal");
        input.RegisterButton("Fire");
        axis.Update(0.5f);
        input.SetButton("Fire", true);
        // The button change needs a frame to take effect; without this step GetButton would still
        // read false.
        t.Step(1);
        Assert.Equal(0.5f, input.GetAxis("Horizontal"));
        Assert.True(input.GetButton("Fire"));

        Assert.True(input.RemoveAxis("Horizontal"));
        Assert.True(input.RemoveButton("Fire"));
        // The old handle still accepts a value, but it must not bring the removed axis back.
        axis.Update(1f);

        Assert.Equal(0f, input.GetAxis("Horizontal"));
        Assert.False(input.GetButton("Fire"));
        Assert.False(input.HasAxis("Horizontal"));
    }

    [Fact]
    public void Removing_an_axis_by_its_handle_spares_a_newer_registration_of_the_name()
    {
        using var t = new TestWorld(frameTime: 0.02f);
        var input = t.World.Input;
        var old = input.RegisterAxis("Vertical");
        var newer = input.RegisterAxis("Vertical");
        newer.Update(0.25f);

        // The second registration took over the name, so the older handle no longer matches and
        // removes nothing. This protects an owner that cleans up late.
        Assert.False(input.RemoveAxis(old));
        Assert.Equal(0.25f, input.GetAxis("Vertical"));
        Assert.True(input.RemoveAxis(newer));
    }

    [Fact]
    public void Reading_unknown_names_gives_zero_or_false_and_logs_once_per_name()
    {
        using var t = new TestWorld(frameTime: 0.02f);
        var input = t.World.Input;

        // "Missing" is read nine times through three different methods and still may give only one
        // warning.
        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(0f, input.GetAxis("Nope"));
            Assert.False(input.GetButton("Missing"));
            Assert.False(input.GetButtonDown("Missing"));
            Assert.False(input.GetButtonUp("Missing"));
        }

        Assert.Single(t.Warnings, w => w.Contains("\"Nope\"", StringComparison.Ordinal));
        Assert.Single(t.Warnings, w => w.Contains("\"Missing\"", StringComparison.Ordinal));
    }

    [Fact]
    public void Down_and_up_hold_for_the_whole_frame_and_both_show_when_a_press_is_released_within_it()
    {
        using var t = new TestWorld(frameTime: 0.02f);
        var input = t.World.Input;
        input.RegisterButton("Jump");
        var reader = t.Create("Reader").AddComponent<Reader>();
        input.Sources.Add(new ScriptedInput()
            .Press(2, "Jump")
            .Release(4, "Jump")
            .Press(6, "Jump").Release(6, "Jump")
            .KeyDown(7, Key.Escape).KeyUp(8, Key.Escape));

        t.Step(8);

        // Each entry is the frame number, then held, down and up, then k or u for the Escape key's
        // edges. In frame 6 the press and release cancel out for the held state, but both edges
        // still show.
        Assert.Equal(
        [
            "1:---", "2:HD-", "3:H--", "4:--U", "5:---", "6:-DU", "7:---k", "8:---u",
        ], reader.Seen);
    }

    [Fact]
    public void Presses_made_outside_the_input_phase_land_at_the_next_frame()
    {
        using var t = new TestWorld(frameTime: 0.02f);
        var input = t.World.Input;
        input.RegisterButton("Use");
        var presser = t.Create("Presser").AddComponent<Presser>();
        t.Step(1);

        // One frame has run, so the component presses during the next step, frame 2, and the edge
        // is due in frame 3.
        presser.PressAt = 2;
        t.Step(1);
        Assert.False(presser.SawDownSameFrame);
        Assert.False(input.GetButton("Use"));

        t.Step(1);
        Assert.True(input.GetButtonDown("Use"));

        // A key set between frames follows the same rule as a button pressed inside one.
        input.SetKey(Key.C, true);
        Assert.False(input.GetKey(Key.C));
        t.Step(1);
        Assert.True(input.GetKeyDown(Key.C));
    }

    [Fact]
    public void The_pointer_button_is_quiet_for_the_game_while_over_the_ui_but_not_for_the_ui()
    {
        using var t = new TestWorld(frameTime: 0.02f);
        var input = t.World.Input;
        input.Sources.Add(new ScriptedInput().Pointer(1, new Vector2(10, 20), held: true));
        t.Step(1);

        // The flag is applied when the button is read, so switching it changes the answers within
        // the same frame.
        input.PointerOverUi = true;
        Assert.Equal(new Vector2(10, 20), input.PointerPosition);
        Assert.False(input.GetPointerButton(0));
        Assert.False(input.GetPointerButtonDown(0));
        Assert.True(input.GetRawPointerButton(0));
        Assert.True(input.GetRawPointerButtonDown(0));
        input.PointerOverUi = false;
        Assert.True(input.GetPointerButton(0));
        Assert.True(input.GetPointerButtonDown(0));
    }

    [Theory]
    [InlineData(50)]
    [InlineData(60)]
    [InlineData(144)]
    [InlineData(30)]
    public void Every_tap_reaches_exactly_one_physics_step_whatever_the_frame_rate(int fps)
    {
        using var t = new TestWorld(frameTime: 0.02f);
        var input = t.World.Input;
        input.RegisterButton("Jump");
        var counter = t.Create("Counter").AddComponent<StepCounter>();
        var script = new ScriptedInput();
        // A one-frame tap every 7 frames: most of them fall on frames without a physics step at 144 fps.
        for (var i = 0; i < 60; i++)
        {
            // Presses fall on frames 2, 9, 16 and so on up to 415, with each release one frame
            // later. The loop below runs 430 frames, leaving room for the last edges to reach a
            // step.
            script.Press(2 + (i * 7), "Jump").Release(3 + (i * 7), "Jump");
        }

        input.Sources.Add(script);
        for (var f = 0; f < (60 * 7) + 10; f++)
        {
            // At 144 fps a 0.02 s step comes about every third frame, so edges have to wait for
            // one. At 30 fps a frame can hold two steps, and only one of them may see the edge.
            t.World.Frame(1f / fps);
        }

        Assert.Equal(60, counter.Downs);
        Assert.Equal(60, counter.Ups);
        Assert.Equal(60, counter.FrameDowns);
    }

    [Fact]
    public void A_press_and_release_between_two_steps_shows_both_edges_in_the_next_step_only()
    {
        using var t = new TestWorld(frameTime: 0.02f);
        var input = t.World.Input;
        input.RegisterButton("Jump");
        var counter = t.Create("Counter").AddComponent<StepCounter>();
        input.Sources.Add(new ScriptedInput().Press(2, "Jump").Release(3, "Jump"));

        // Frames 2 and 3 carry no step; frame 4 carries two.
        t.World.Frame(0.02f);
        t.World.Frame(0.001f);
        t.World.Frame(0.001f);
        Assert.Equal(0, counter.Downs);
        // The two short frames left 0.002 s over; adding 0.038 s makes 0.04 s, enough for two
        // steps of 0.02 s.
        t.World.Frame(0.038f);

        // The first step of frame 4 takes both waiting edges and the second sees neither.
        Assert.Equal(["1:--", "4:DU", "4:--"], counter.Steps);
    }

    /// <summary>
    /// Counts the edges of "Jump" as seen from physics steps and from frames, so that a lost or
    /// doubled edge shows as a wrong total.
    /// </summary>
    private sealed class StepCounter : Component
    {
        public int Downs { get; private set; }

        public int Ups { get; private set; }

        public int FrameDowns { get; private set; }

        public List<string> Steps { get; } = [];

        protected internal override void OnPhysicsStep()
        {
            var i = World.Input;
            Downs += i.GetButtonDown("Jump") ? 1 : 0;
            Ups += i.GetButtonUp("Jump") ? 1 : 0;
            // Steps sharing a frame number ran in the same frame, which shows which of them
            // received the edge.
            Steps.Add($"{World.Time.FrameCount}:{(i.GetButtonDown("Jump") ? "D" : "-")}{(i.GetButtonUp("Jump") ? "U" : "-")}");
        }

        protected internal override void OnFrame() => FrameDowns += World.Input.GetButtonDown("Jump") ? 1 : 0;
    }

    /// <summary>
    /// Writes one line per frame, so a whole scripted sequence can be compared in a single
    /// assertion.
    /// </summary>
    private sealed class Reader : Component
    {
        public List<string> Seen { get; } = [];

        protected internal override void OnFrame()
        {
            var i = World.Input;
            var line = $"{World.Time.FrameCount}:{(i.GetButton("Jump") ? "H" : "-")}{(i.GetButtonDown("Jump") ? "D" : "-")}{(i.GetButtonUp("Jump") ? "U" : "-")}";
            if (i.GetKeyDown(Key.Escape))
            {
                line += "k";
            }

            if (i.GetKeyUp(Key.Escape))
            {
                line += "u";
            }

            Seen.Add(line);
        }
    }

    private sealed class Presser : Component
    {
        /// <summary>
        /// No frame has the number -1, so nothing is pressed until a test sets this.
        /// </summary>
        public int PressAt { get; set; } = -1;

        public bool SawDownSameFrame { get; private set; }

        protected internal override void OnFrame()
        {
            if (World.Time.FrameCount == PressAt)
            {
                World.Input.PressButton("Use");
                // Read straight after the press, to prove that the frame already under way does
                // not change beneath its readers.
                SawDownSameFrame = World.Input.GetButtonDown("Use");
            }
        }
    }
}
