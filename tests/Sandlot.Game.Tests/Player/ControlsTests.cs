/*
 * Checks that a stick and a touch pad turn pointer movement into named input axes, and that
 * releasing or disabling them clears those axes. The constructor builds both controls in one test
 * world, which xUnit creates anew for each case and Dispose tears down. Press and MoveTo write the
 * pointer state and then step one frame, because the input is only worked through when the world
 * steps; the tests read the outcome through Axis. Frame counts matter: some results are checked at
 * once, others one or more frames later.
 */
using System.Numerics;
using Sandlot.Engine.Diagnostics;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Testing;
using Sandlot.Engine.Ui;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Player.Controls;

namespace Sandlot.Game.Tests.Player;

/// <summary>
/// The on-screen stick and the touch pad on a 1280 x 720 canvas (scale 1), worked through the UI's pointer routing:
/// the stick's base is the screen centre, the pad fills the right half.
/// </summary>
public sealed class ControlsTests : IDisposable
{
    private static readonly Vector2 Base = new(640f, 360f);
    private static readonly Vector2 PadPoint = new(1100f, 360f);

    private readonly TestWorld _test = new("controls");
    private readonly MemoryLogSink _log;
    private readonly World _world;
    private readonly Joystick _stick;
    private readonly TouchPad _pad;
    private readonly UiRect _knob;
    private readonly UiRect _sphere;

    public ControlsTests()
    {
        _log = _test.Log;
        _world = _test.World;
        using (_world.BeginConstruction())
        {
            var canvas = UiBuilder.Canvas(_world, "Canvas").SceneObject;
            var area = UiBuilder.Element(canvas, HudNames.JoyStick).Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 200f));
            _knob = UiBuilder.Element(area.SceneObject, "Knob").Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(60f, 60f));
            _sphere = UiBuilder.Element(canvas, "Base").Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(80f, 80f));
            _stick = area.SceneObject.AddComponent<Joystick>();
            // The references are assigned after AddComponent but still inside the construction
            // scope, so they are set before the first frame runs.
            _stick.joystick = area;
            _stick.radius = 100f;
            _stick.joy_model = _knob.SceneObject;
            _stick.joy_sphere = _sphere.SceneObject;

            // Flush with the right edge and 400 wide, the pad covers x from 880 to 1280, while the
            // stick's area ends at 740. A press at PadPoint or Base therefore reaches just one of
            // them.
            var pad = UiBuilder.Element(canvas, "TouchPad").Place(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(400f, 720f));
            _pad = pad.SceneObject.AddComponent<TouchPad>();
        }

        Step();
    }

    public void Dispose() => _test.Dispose();

    private void Step(int frames = 1) => _world.Step(frames);

    private void Press(Vector2 at)
    {
        _world.Input.PointerPosition = at;
        _world.Input.SetPointerButton(0, true);
        Step();
    }

    private void MoveTo(Vector2 at)
    {
        _world.Input.PointerPosition = at;
        Step();
    }

    private float Axis(string name) => _world.Input.GetAxis(name);

    [Fact]
    public void The_stick_gives_a_unit_direction_and_its_knob_stops_at_the_radius()
    {
        Press(Base);
        Assert.Equal(Base, new Vector2(_stick.startpos.X, _stick.startpos.Y));

        // Half the radius already gives the full value of 1: the axes carry the direction, not how
        // far the stick is pushed.
        MoveTo(Base + new Vector2(50f, 0f));
        Assert.Equal(1f, Axis(InputNames.Horizontal), 5);
        Assert.Equal(0f, Axis(InputNames.Vertical), 5);

        // Up and to the right on the screen (screen y grows downward), far beyond the radius.
        var diagonal = 300f / MathF.Sqrt(2f);
        // The offset is 300 long, about 212 on each screen axis and three times the radius. The
        // axes still form a unit vector, about 0.707 each.
        MoveTo(Base + new Vector2(diagonal, -diagonal));
        Assert.Equal(1f / MathF.Sqrt(2f), Axis(InputNames.Horizontal), 4);
        Assert.Equal(1f / MathF.Sqrt(2f), Axis(InputNames.Vertical), 4);
        Assert.Equal(100f, Vector2.Distance(_stick.currpos, Base), 3);
        // currpos is already clamped, but the knob's own place on the screen is checked one frame
        // later.
        Step();
        Assert.Equal(100f, Vector2.Distance(_knob.ScreenPosition, Base), 3);
        Assert.Equal(0, _log.Count(LogLevel.Error));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Lifting_the_finger_zeroes_the_stick_at_once_and_puts_the_knob_back_on_the_next_frame(bool floating)
    {
        _stick.auto = floating;
        // The floating press lands at (600, 390), inside the stick's area but off its centre, so a
        // sphere that moved to the finger can be told from one left at Base.
        var down = floating ? Base + new Vector2(-40f, 30f) : Base;
        Press(down);
        Assert.True(_knob.SceneObject.ActiveSelf);
        if (floating)
        {
            Assert.True(_sphere.SceneObject.ActiveSelf);
            Step();
            Assert.Equal(down, _sphere.ScreenPosition);
        }

        MoveTo(down + new Vector2(0f, 60f));
        Assert.Equal(-1f, Axis(InputNames.Vertical), 5);

        // Calling the handler directly, without stepping a frame, shows that the handler itself
        // zeroes the axes while the knob is still visible.
        using (_world.Enter())
        {
            _stick.OnPointerUp(new PointerEvent(down, Vector2.Zero, down, _world.Time.FrameCount));
        }

        Assert.Equal(0f, Axis(InputNames.Horizontal));
        Assert.Equal(0f, Axis(InputNames.Vertical));
        Assert.True(_knob.SceneObject.ActiveSelf);

        _world.Input.SetPointerButton(0, false);
        Step(2);
        Assert.Equal(!floating, _knob.SceneObject.ActiveSelf);
        if (floating)
        {
            Assert.False(_sphere.SceneObject.ActiveSelf);
        }
        else
        {
            Assert.Equal(Base, _knob.ScreenPosition);
        }
    }

    [Fact]
    public void A_pad_drag_holds_its_look_value_until_the_next_report_and_falls_to_zero_when_the_finger_rests()
    {
        Press(PadPoint);
        MoveTo(PadPoint + new Vector2(20f, 0f));
        // A drag of 20 pixels reads as 2, a tenth of the distance.
        Assert.Equal(2f, Axis(InputNames.MouseX), 5);
        Assert.Equal(0f, Axis(InputNames.MouseY), 5);

        // With no new movement the value lasts two more frames and drops to 0 on the third,
        // although the finger is still down.
        Step();
        Assert.Equal(2f, Axis(InputNames.MouseX), 5);
        Step();
        Assert.Equal(2f, Axis(InputNames.MouseX), 5);
        Step();
        Assert.Equal(0f, Axis(InputNames.MouseX));
        Assert.True(_pad.drag, "the finger is still down");

        // Up on the screen looks up.
        MoveTo(PadPoint + new Vector2(20f, -10f));
        // Only the change since the last position counts: x stays at +20, so MouseX is 0, and 10
        // pixels upward give +1.
        Assert.Equal(1f, Axis(InputNames.MouseY), 5);
        Assert.Equal(0f, Axis(InputNames.MouseX), 5);

        _world.Input.SetPointerButton(0, false);
        Step();
        Assert.False(_pad.drag);
        Assert.Equal(0f, Axis(InputNames.MouseY));
    }

    [Theory]
    [InlineData(false, InputNames.Horizontal, InputNames.Vertical)]
    [InlineData(true, InputNames.MouseX, InputNames.MouseY)]
    public void Disabling_a_control_removes_its_axes_and_enabling_it_registers_fresh_ones(bool pad, string horizontal, string vertical)
    {
        Press(pad ? PadPoint : Base);
        MoveTo((pad ? PadPoint : Base) + new Vector2(30f, -30f));
        Assert.NotEqual(0f, Axis(horizontal));

        var control = pad ? _pad.SceneObject : _stick.SceneObject;
        control.SetActive(false);
        Assert.False(_world.Input.HasAxis(horizontal));
        Assert.False(_world.Input.HasAxis(vertical));

        // Whatever another writer left under the names, the control starts again from 0.
        _world.Input.SetAxis(horizontal, 0.7f);
        // No frame is stepped after this, so the zeros come from enabling the control and not from
        // pointer handling.
        control.SetActive(true);
        Assert.True(_world.Input.HasAxis(horizontal));
        Assert.True(_world.Input.HasAxis(vertical));
        Assert.Equal(0f, Axis(horizontal));
        Assert.Equal(0f, Axis(vertical));
    }
}
