using System.Numerics;
using System.Text;
using Raylib_cs;
using Sandlot.Engine.Input;
using Sandlot.Engine.Ui;

namespace Sandlot.Desktop.Backend.Input;

/// <summary>
/// Writes the keyboard and mouse into the input layer through <see cref="DefaultKeyMap"/> at the start of each frame.
/// It writes a button or a key axis only when its own reading changes (an axis while its keys are held, and 0 once
/// on release), so on-screen controls that write the same names are not overwritten; the raw keys, the pointer
/// position and the pointer buttons likewise only when the device's reading changes, so an input script's keys and
/// clicks are not overwritten by an idle keyboard and mouse. Mouse movement becomes the
/// look axes only while the pointer is locked; while it is free the mouse is the UI's finger. A click on the world
/// locks the pointer, Escape releases it, and the game may lock or release it through
/// <see cref="InputLayer.PointerLocked"/>. While an input field has the keyboard, game keys stay quiet.
/// </summary>
internal sealed class KeyboardMouseSource(IInputDevice device, UiSystem? ui = null) : IInputSource
{
    private static readonly Key[] s_rawKeys = Enum.GetValues<Key>();

    private readonly Dictionary<string, bool> _buttonsWritten = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> _axesWriting = new(StringComparer.Ordinal);
    private readonly StringBuilder _typed = new();
    private readonly bool[] _rawKeysHeld = new bool[s_rawKeys.Length];
    private readonly bool[] _pointerButtonsHeld = new bool[3];
    private Vector2 _pointerWritten = new(float.NaN, float.NaN);
    private bool _deviceLocked;
    private bool _helpKeyHeld;
    private bool _primaryHeld;

    /// <summary>Look-axis units per pixel of mouse movement.</summary>
    public float LookSensitivity { get; set; } = 0.1f;

    /// <summary>Whether a click on the world (not on the UI) locks the pointer.</summary>
    public bool LockOnWorldClick { get; set; } = true;

    /// <summary>Toggled by the help key; the painter shows the key map while set.</summary>
    public bool ShowHelp { get; set; }

    public void Apply(InputLayer input, int frame, float time)
    {
        ToggleHelp();
        var lockedBefore = SyncPointerLock(input);
        WriteTyping(input);
        WriteRawKeys(input);
        WritePointer(input);
        var keyboardFree = ui == null || !ui.HasKeyboardFocus;
        var bindings = DefaultKeyMap.Bindings;
        for (var i = 0; i < bindings.Count; i++)
        {
            var binding = bindings[i];
            switch (binding.Kind)
            {
                case BindingKind.Button:
                    WriteButton(input, binding.Name, keyboardFree && IsHeld(binding, lockedBefore));
                    break;
                case BindingKind.KeyAxis:
                    WriteKeyAxis(input, binding, keyboardFree);
                    break;
                case BindingKind.MouseAxis:
                    WriteLookAxis(input, binding.Name, lockedBefore && input.PointerLocked);
                    break;
                default:
                    break;
            }
        }
    }

    private void ToggleHelp()
    {
        var held = device.IsKeyDown(DefaultKeyMap.HelpKey);
        if (held && !_helpKeyHeld && (ui == null || !ui.HasKeyboardFocus))
        {
            ShowHelp = !ShowHelp;
        }

        _helpKeyHeld = held;
    }

    // Applies the game's lock requests and the release key to the device; answers whether it was locked before.
    private bool SyncPointerLock(InputLayer input)
    {
        var lockedBefore = _deviceLocked;
        if (device.IsKeyDown(DefaultKeyMap.ReleasePointerKey))
        {
            input.PointerLocked = false;
        }

        var primary = device.IsMouseButtonDown(MouseButton.Left);
        if (primary && !_primaryHeld && !input.PointerLocked && !input.PointerOverUi && LockOnWorldClick)
        {
            input.PointerLocked = true;
        }

        _primaryHeld = primary;
        if (input.PointerLocked != _deviceLocked)
        {
            _deviceLocked = input.PointerLocked;
            if (_deviceLocked)
            {
                device.LockPointer();
            }
            else
            {
                device.UnlockPointer();
            }
        }

        return lockedBefore;
    }

    private void WriteTyping(InputLayer input)
    {
        _typed.Clear();
        for (var c = device.NextCharacter(); c > 0; c = device.NextCharacter())
        {
            if (c <= char.MaxValue)
            {
                _typed.Append((char)c);
            }
            else
            {
                _typed.Append(char.ConvertFromUtf32(c));
            }
        }

        if (device.IsKeyPressedOrRepeated(KeyboardKey.Backspace))
        {
            _typed.Append('\b');
        }

        if (device.IsKeyPressedOrRepeated(KeyboardKey.Delete))
        {
            _typed.Append('\u007f');
        }

        if (_typed.Length > 0)
        {
            input.TypedText = _typed.ToString();
        }
    }

    private void WriteRawKeys(InputLayer input)
    {
        for (var i = 0; i < s_rawKeys.Length; i++)
        {
            var key = s_rawKeys[i];
            var deviceKey = DefaultKeyMap.RawKeyFor(key);
            if (deviceKey == KeyboardKey.Null)
            {
                continue;
            }

            var held = device.IsKeyDown(deviceKey);
            if (held != _rawKeysHeld[i])
            {
                input.SetKey(key, held);
                _rawKeysHeld[i] = held;
            }
        }
    }

    // While locked the buttons still reach the game; the UI ignores a locked pointer by itself.
    private void WritePointer(InputLayer input)
    {
        var position = device.MousePosition;
        if (position != _pointerWritten)
        {
            input.PointerPosition = position;
            _pointerWritten = position;
        }

        WritePointerButton(input, 0, MouseButton.Left);
        WritePointerButton(input, 1, MouseButton.Right);
        WritePointerButton(input, 2, MouseButton.Middle);
        input.SetAxis(UiSystem.ScrollAxisName, device.WheelMove);
    }

    private void WritePointerButton(InputLayer input, int index, MouseButton button)
    {
        var held = device.IsMouseButtonDown(button);
        if (held != _pointerButtonsHeld[index])
        {
            input.SetPointerButton(index, held);
            _pointerButtonsHeld[index] = held;
        }
    }

    private bool IsHeld(KeyBinding binding, bool locked)
    {
        if (AnyDown(binding.Keys))
        {
            return true;
        }

        return binding.Mouse is { } mouse && locked && device.IsMouseButtonDown(mouse);
    }

    private void WriteButton(InputLayer input, string name, bool held)
    {
        var written = _buttonsWritten.TryGetValue(name, out var last) && last;
        if (held != written)
        {
            input.SetButton(name, held);
            _buttonsWritten[name] = held;
        }
    }

    private void WriteKeyAxis(InputLayer input, KeyBinding binding, bool keyboardFree)
    {
        var positive = keyboardFree && AnyDown(binding.Keys);
        var negative = keyboardFree && AnyDown(binding.NegativeKeys);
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
        var value = name == DefaultKeyMap.LookXAxis ? delta.X * LookSensitivity : -delta.Y * LookSensitivity;
        input.SetAxis(name, value);
        // Remember that this source is writing, so unlocking writes 0 once.
        _axesWriting[name] = true;
    }

    private bool AnyDown(KeyboardKey[] keys)
    {
        for (var i = 0; i < keys.Length; i++)
        {
            if (device.IsKeyDown(keys[i]))
            {
                return true;
            }
        }

        return false;
    }
}
