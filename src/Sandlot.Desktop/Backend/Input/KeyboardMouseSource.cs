using System.Numerics;
using System.Text;
using Raylib_cs;
using Sandlot.Engine.Input;
using Sandlot.Engine.Ui;

namespace Sandlot.Desktop.Backend.Input;

/// <summary>
/// Writes the keyboard and mouse into the input layer through the live <see cref="KeyMap"/> at the start of each frame.
/// It writes a button or a key axis only when its own reading changes (an axis while its keys are held, and 0 once
/// on release), so on-screen controls that write the same names are not overwritten; the raw keys, the pointer
/// position and the pointer buttons likewise only when the device's reading changes, so an input script's keys and
/// clicks are not overwritten by an idle keyboard and mouse. Mouse movement becomes the look axes only while the
/// pointer is locked; while it is free the mouse is the UI's finger. A click on the world locks the pointer (that
/// click neither fires nor reaches the UI), Escape releases it, and the game may lock or release it through
/// <see cref="InputLayer.PointerLocked"/>. While an input field has the keyboard, game keys stay quiet; while a
/// key is being captured for the key map, nothing reaches the game.
/// </summary>
internal sealed partial class KeyboardMouseSource(IInputDevice device, UiSystem? ui = null, KeyMap? map = null) : IInputSource
{
    /// <summary>Look-axis units per pixel of mouse movement at sensitivity 1.</summary>
    public const float BaseLookSensitivity = 0.1f;

    private static readonly Key[] s_rawKeys = Enum.GetValues<Key>();
    private static readonly MouseButton[] s_mouseButtons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle, MouseButton.Side, MouseButton.Extra];

    private readonly Dictionary<string, bool> _buttonsWritten = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> _buttonsHeld = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> _axesWriting = new(StringComparer.Ordinal);
    private readonly StringBuilder _typed = new();
    private readonly bool[] _rawKeysHeld = new bool[s_rawKeys.Length];
    private readonly bool[] _pointerButtonsHeld = new bool[3];
    private Vector2 _pointerWritten = new(float.NaN, float.NaN);
    private bool _deviceLocked;
    private bool _helpKeyHeld;
    private bool _primaryHeld;
    private float _wheel;

    public KeyMap Map { get; } = map ?? new KeyMap();

    /// <summary>Look-axis units per pixel of mouse movement.</summary>
    public float LookSensitivity { get; set; } = BaseLookSensitivity;

    /// <summary>Moving the mouse up looks down.</summary>
    public bool InvertLookY { get; set; }

    /// <summary>
    /// Buttons the game switches on each press (crouch, run, aim, the scoreboard) that the player wants held instead:
    /// letting go of the key presses the button once more, so the game switches back.
    /// </summary>
    public HashSet<string> HoldButtons { get; } = new(StringComparer.Ordinal) { "Score" };

    /// <summary>Whether a click on the world (not on the UI) locks the pointer.</summary>
    public bool LockOnWorldClick { get; set; } = true;

    /// <summary>Toggled by the help key; the painter shows the key map while set.</summary>
    public bool ShowHelp { get; set; }

    public void Apply(InputLayer input, int frame, float time)
    {
        _wheel = device.WheelMove;
        if (Capturing)
        {
            ApplyCapture(input);
            return;
        }

        ToggleHelp(input);
        var lockedBefore = SyncPointerLock(input);
        WriteTyping(input);
        WriteRawKeys(input);
        WritePointer(input);
        WriteBindings(input, ui == null || !ui.HasKeyboardFocus, lockedBefore && input.PointerLocked);
    }

    // The device's help key, or an input script's (which writes the raw key before this source runs).
    private void ToggleHelp(InputLayer input)
    {
        var held = device.IsKeyDown(DefaultKeyMap.HelpKey);
        var scripted = !held && input.GetKeyDown(Key.F1);
        if (((held && !_helpKeyHeld) || scripted) && (ui == null || !ui.HasKeyboardFocus))
        {
            ShowHelp = !ShowHelp;
        }

        _helpKeyHeld = held;
    }

    // Applies the game's lock requests and the release key to the device; answers whether it was locked before.
    private bool SyncPointerLock(InputLayer input)
    {
        var lockedBefore = _deviceLocked;
        if (Down(DefaultKeyMap.ReleasePointerKey))
        {
            input.PointerLocked = false;
        }

        var primary = device.IsMouseButtonDown(MouseButton.Left);
        if (primary && !_primaryHeld && !input.PointerLocked && !input.PointerOverUi && LockOnWorldClick)
        {
            input.PointerLocked = true;
            // The click that locks is not a shot: the button counts again once it has been let go.
            Suppress(MouseButton.Left);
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

            WriteRawKey(input, i, Down(deviceKey));
        }
    }

    private void WriteRawKey(InputLayer input, int index, bool held)
    {
        if (held != _rawKeysHeld[index])
        {
            input.SetKey(s_rawKeys[index], held);
            _rawKeysHeld[index] = held;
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

        WritePointerButton(input, 0, device.IsMouseButtonDown(MouseButton.Left));
        WritePointerButton(input, 1, device.IsMouseButtonDown(MouseButton.Right));
        WritePointerButton(input, 2, device.IsMouseButtonDown(MouseButton.Middle));
        input.SetAxis(UiSystem.ScrollAxisName, input.PointerLocked ? 0f : _wheel);
    }

    private void WritePointerButton(InputLayer input, int index, bool held)
    {
        if (held != _pointerButtonsHeld[index])
        {
            input.SetPointerButton(index, held);
            _pointerButtonsHeld[index] = held;
        }
    }
}
