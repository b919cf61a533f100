/*
 * Turns device readings into named buttons and axes in the input layer, going through the live
 * map's bindings on each frame without a capture. WriteBindings picks a writer by kind; buttons
 * and key axes read their controls through AnyHeld, IsHeld and Down, while look axes take the
 * mouse movement directly. The dictionaries of earlier writes let a writer stay silent when
 * nothing changed, or write one closing value. Down also hides the controls in _suppressed, which
 * the locking click and key capture fill.
 */
using Raylib_cs;
using Sandlot.Engine.Input;

namespace Sandlot.Desktop.Backend.Input;

/// <summary>The named buttons and axes, the look axes, and the controls held back until they are let go.</summary>
internal sealed partial class KeyboardMouseSource
{
    private readonly HashSet<Control> _suppressed = [];

    private void WriteBindings(InputLayer input, bool keyboardFree, bool locked)
    {
        var bindings = Map.Bindings;
        for (var i = 0; i < bindings.Count; i++)
        {
            var binding = bindings[i];
            switch (binding.Kind)
            {
                case BindingKind.Button:
                    WriteButton(input, binding.Name, keyboardFree && AnyHeld(binding.Positive, locked));
                    break;
                case BindingKind.KeyAxis:
                    WriteKeyAxis(input, binding, keyboardFree, locked);
                    break;
                case BindingKind.MouseAxis:
                    WriteLookAxis(input, binding.Name, locked);
                    break;
                default:
                    break;
            }
        }
    }

    private void WriteButton(InputLayer input, string name, bool held)
    {
        if (HoldButtons.Contains(name))
        {
            // A press when the key goes down and another when it comes up, each one frame long.
            var wasHeld = _buttonsHeld.TryGetValue(name, out var before) && before;
            // The real state is stored before held becomes a pulse. A key down in frames 2 to 4
            // gives true in frames 2 and 5 only.
            _buttonsHeld[name] = held;
            held = held != wasHeld;
        }

        var written = _buttonsWritten.TryGetValue(name, out var last) && last;
        if (held != written)
        {
            input.SetButton(name, held);
            _buttonsWritten[name] = held;
        }
    }

    private void WriteKeyAxis(InputLayer input, KeyBinding binding, bool keyboardFree, bool locked)
    {
        var positive = keyboardFree && AnyHeld(binding.Positive, locked);
        var negative = keyboardFree && AnyHeld(binding.Negative, locked);
        // Opposite keys held together cancel to 0, and that 0 is still written as an active
        // reading.
        var value = (positive ? 1f : 0f) - (negative ? 1f : 0f);
        var wasHeld = _axesWriting.TryGetValue(binding.Name, out var last) && last;
        if (positive || negative || wasHeld)
        {
            input.SetAxis(binding.Name, value);
        }

        _axesWriting[binding.Name] = positive || negative;
    }

    private void WriteLookAxis(InputLayer input, string name, bool locked)
    {
        var wasWriting = _axesWriting.TryGetValue(name, out var last) && last;
        if (!locked)
        {
            if (wasWriting)
            {
                input.SetAxis(name, 0f);
                _axesWriting[name] = false;
            }

            return;
        }

        var delta = device.MouseDelta;
        // Screen Y grows downward, so it is negated: 10 pixels up is a delta.Y of -10 and gives 1
        // at a sensitivity of 0.1, or -1 when inverted.
        var up = InvertLookY ? delta.Y : -delta.Y;
        var value = name == DefaultKeyMap.LookXAxis ? delta.X * LookSensitivity : up * LookSensitivity;
        // Written on every locked frame, unlike a key axis at rest, since a mouse that stops must
        // bring the value back to 0.
        input.SetAxis(name, value);
        // Remember that this source is writing, so unlocking writes 0 once.
        _axesWriting[name] = true;
    }

    private bool AnyHeld(Control[] controls, bool locked)
    {
        for (var i = 0; i < controls.Length; i++)
        {
            if (IsHeld(controls[i], locked))
            {
                return true;
            }
        }

        return false;
    }

    // Mouse buttons and the wheel play the game only while the pointer is locked; free, they work the UI.
    private bool IsHeld(Control control, bool locked) => control.Kind switch
    {
        ControlKind.Key => Down((KeyboardKey)control.Code),
        ControlKind.Mouse => locked && Down((MouseButton)control.Code),
        ControlKind.Wheel => locked && (control.Code > 0 ? _wheel > 0f : _wheel < 0f),
        _ => false,
    };

    private bool Down(KeyboardKey key) => Down(Control.Of(key), device.IsKeyDown(key));

    private bool Down(MouseButton button) => Down(Control.Of(button), device.IsMouseButtonDown(button));

    // A suppressed control reads as up until the device lets go of it.
    private bool Down(Control control, bool down)
    {
        if (_suppressed.Count > 0 && _suppressed.Contains(control))
        {
            if (down)
            {
                return false;
            }

            // The control has been seen up, so its next press counts. This happens only on a read,
            // so a control that is not read stays in the set.
            _suppressed.Remove(control);
        }

        return down;
    }

    /// <summary>
    /// Adding a control twice changes nothing, and one that is not held is dropped again at its
    /// first read.
    /// </summary>
    private void Suppress(Control control) => _suppressed.Add(control);
}
