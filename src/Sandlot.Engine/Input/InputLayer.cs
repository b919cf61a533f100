using System.Numerics;
using Sandlot.Engine.Diagnostics;

namespace Sandlot.Engine.Input;

/// <summary>
/// Named virtual axes and buttons, raw keys and the pointer, written by input sources and on-screen controls and
/// read by game code. Buttons and keys changed outside a frame's input phase take effect at the next one, so
/// "went down this frame" and "went up this frame" hold for a whole frame. Reading a name nobody registered
/// gives 0 or false and one log line per name. Inside a physics step a button's "went down" and "went up" mean
/// "since the last physics step": frames without a step would otherwise swallow presses, so presses wait for
/// the next step that can read them.
/// </summary>
public sealed class InputLayer(Log log)
{
    private readonly Dictionary<string, VirtualAxis> _axes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ButtonSlot> _buttons = new(StringComparer.Ordinal);
    private readonly ButtonState[] _keys = new ButtonState[Enum.GetValues<Key>().Length];
    private readonly ButtonState[] _pointerButtons = new ButtonState[3];
    private readonly HashSet<string> _reportedAxes = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reportedButtons = new(StringComparer.Ordinal);
    private readonly List<QueuedChange> _queued = [];
    private readonly List<ButtonSlot> _stepPending = [];
    private bool _inInputPhase;
    private bool _inPhysicsStep;
    private int _frame;

    /// <summary>Sources applied in order at the start of every frame.</summary>
    public List<IInputSource> Sources { get; } = [];

    /// <summary>The pointer's position in screen pixels, top-left origin.</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>Set by the UI while the pointer is over one of its elements; the game's pointer buttons then stay quiet.</summary>
    public bool PointerOverUi { get; set; }

    /// <summary>Whether the pointer is locked to the window for looking around.</summary>
    public bool PointerLocked { get; set; }

    /// <summary>Text typed this frame, for input fields.</summary>
    public string TypedText { get; set; } = string.Empty;

    public bool HasAxis(string name) => _axes.ContainsKey(name);

    /// <summary>Registers a fresh axis of value 0, replacing any axis of that name.</summary>
    public VirtualAxis RegisterAxis(string name)
    {
        var axis = new VirtualAxis(name);
        _axes[name] = axis;
        return axis;
    }

    public bool RemoveAxis(string name) => _axes.Remove(name);

    /// <summary>Removes the axis only if it is still this one, so a newer registration of the name survives.</summary>
    public bool RemoveAxis(VirtualAxis axis) => _axes.TryGetValue(axis.Name, out var current) && current == axis && _axes.Remove(axis.Name);

    public float GetAxis(string name)
    {
        if (_axes.TryGetValue(name, out var axis))
        {
            return axis.Value;
        }

        if (_reportedAxes.Add(name))
        {
            log.Warning($"Input axis \"{name}\" is not registered; it reads as 0");
        }

        return 0f;
    }

    /// <summary>Writes an axis, registering it first if nobody has.</summary>
    public void SetAxis(string name, float value)
    {
        if (!_axes.TryGetValue(name, out var axis))
        {
            axis = RegisterAxis(name);
        }

        axis.Update(value);
    }

    public bool HasButton(string name) => _buttons.ContainsKey(name);

    public void RegisterButton(string name) => _buttons[name] = new ButtonSlot();

    public bool RemoveButton(string name) => _buttons.Remove(name);

    public bool GetButton(string name) => Button(name)?.State.Held ?? false;

    /// <summary>Went down this frame; inside a physics step, went down since the last physics step.</summary>
    public bool GetButtonDown(string name)
    {
        var slot = Button(name);
        if (slot == null)
        {
            return false;
        }

        return _inPhysicsStep ? slot.StepDown : slot.State.DownFrame == _frame && _frame > 0;
    }

    /// <summary>Went up this frame; inside a physics step, went up since the last physics step.</summary>
    public bool GetButtonUp(string name)
    {
        var slot = Button(name);
        if (slot == null)
        {
            return false;
        }

        return _inPhysicsStep ? slot.StepUp : slot.State.UpFrame == _frame && _frame > 0;
    }

    /// <summary>Holds or lets go of a button, registering it first if nobody has.</summary>
    public void SetButton(string name, bool held)
    {
        if (!_inInputPhase)
        {
            _queued.Add(new QueuedChange(QueuedKind.Button, name, 0, held));
            return;
        }

        if (!_buttons.TryGetValue(name, out var slot))
        {
            slot = new ButtonSlot();
            _buttons[name] = slot;
        }

        if (slot.State.Held == held)
        {
            return;
        }

        slot.State.Set(held, _frame);
        if (!slot.StepDown && !slot.StepUp)
        {
            _stepPending.Add(slot);
        }

        if (held)
        {
            slot.StepDown = true;
        }
        else
        {
            slot.StepUp = true;
        }
    }

    public void PressButton(string name) => SetButton(name, true);

    public void ReleaseButton(string name) => SetButton(name, false);

    public bool GetKey(Key key) => _keys[(int)key].Held;

    public bool GetKeyDown(Key key) => _keys[(int)key].DownFrame == _frame && _frame > 0;

    public bool GetKeyUp(Key key) => _keys[(int)key].UpFrame == _frame && _frame > 0;

    public void SetKey(Key key, bool held)
    {
        if (!_inInputPhase)
        {
            _queued.Add(new QueuedChange(QueuedKind.Key, null, (int)key, held));
            return;
        }

        _keys[(int)key].Set(held, _frame);
    }

    /// <summary>The pointer button as the game sees it: quiet while the pointer is over the UI.</summary>
    public bool GetPointerButton(int button) => !PointerOverUi && RawPointerButton(button).Held;

    public bool GetPointerButtonDown(int button) => !PointerOverUi && RawPointerButton(button).DownFrame == _frame && _frame > 0;

    public bool GetPointerButtonUp(int button) => RawPointerButton(button).UpFrame == _frame && _frame > 0;

    /// <summary>The pointer button whatever is under the pointer, for the UI itself.</summary>
    public bool GetRawPointerButton(int button) => RawPointerButton(button).Held;

    public bool GetRawPointerButtonDown(int button) => RawPointerButton(button).DownFrame == _frame && _frame > 0;

    public bool GetRawPointerButtonUp(int button) => RawPointerButton(button).UpFrame == _frame && _frame > 0;

    public void SetPointerButton(int button, bool held)
    {
        if (button is < 0 or > 2)
        {
            return;
        }

        if (!_inInputPhase)
        {
            _queued.Add(new QueuedChange(QueuedKind.Pointer, null, button, held));
            return;
        }

        _pointerButtons[button].Set(held, _frame);
    }

    private ButtonState RawPointerButton(int button) => button is >= 0 and <= 2 ? _pointerButtons[button] : default;

    internal void BeginFrame(int frame, float time)
    {
        _frame = frame;
        _inInputPhase = true;
        TypedText = string.Empty;
        // In the input phase the setters apply at once, so the replay adds nothing to the queue it walks.
        try
        {
            for (var i = 0; i < _queued.Count; i++)
            {
                var change = _queued[i];
                switch (change.Kind)
                {
                    case QueuedKind.Button:
                        SetButton(change.Name!, change.Held);
                        break;
                    case QueuedKind.Key:
                        SetKey((Key)change.Index, change.Held);
                        break;
                    default:
                        SetPointerButton(change.Index, change.Held);
                        break;
                }
            }
        }
        finally
        {
            _queued.Clear();
        }

        for (var i = 0; i < Sources.Count; i++)
        {
            Sources[i].Apply(this, frame, time);
        }
    }

    internal void EndInputPhase() => _inInputPhase = false;

    /// <summary>From here until <see cref="EndPhysicsStep"/>, button edges are those gathered since the last step.</summary>
    internal void BeginPhysicsStep() => _inPhysicsStep = true;

    /// <summary>The step has seen the gathered edges; the next step sees only newer ones.</summary>
    internal void EndPhysicsStep()
    {
        _inPhysicsStep = false;
        for (var i = 0; i < _stepPending.Count; i++)
        {
            _stepPending[i].StepDown = false;
            _stepPending[i].StepUp = false;
        }

        _stepPending.Clear();
    }

    private ButtonSlot? Button(string name)
    {
        if (_buttons.TryGetValue(name, out var slot))
        {
            return slot;
        }

        if (_reportedButtons.Add(name))
        {
            log.Warning($"Input button \"{name}\" is not registered; it reads as false");
        }

        return null;
    }

    private sealed class ButtonSlot
    {
        public ButtonState State;

        /// <summary>Went down since the last physics step ended.</summary>
        public bool StepDown;

        /// <summary>Went up since the last physics step ended.</summary>
        public bool StepUp;
    }

    private enum QueuedKind
    {
        Button,
        Key,
        Pointer,
    }

    private readonly record struct QueuedChange(QueuedKind Kind, string? Name, int Index, bool Held);
}
