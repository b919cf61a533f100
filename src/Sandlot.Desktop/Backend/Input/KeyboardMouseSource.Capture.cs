using Raylib_cs;
using Sandlot.Engine.Input;

namespace Sandlot.Desktop.Backend.Input;

/// <summary>
/// Waiting for a key for the key map: the next key, mouse button or wheel turn goes to the callback instead of the
/// game (Escape cancels, Delete empties the slot). Every game input reads as let go meanwhile, and whatever is held
/// when the capture ends counts again only once it has been let go, so the captured key does not act at once.
/// </summary>
internal sealed partial class KeyboardMouseSource
{
    private static readonly KeyboardKey[] s_allKeys = BuildKeyList();

    private Action<CaptureResult, Control>? _capture;

    public bool Capturing => _capture != null;

    public void BeginCapture(Action<CaptureResult, Control> done)
    {
        _capture = done;
        SuppressEverythingHeld();
    }

    public void CancelCapture() => Finish(CaptureResult.Cancelled, Control.None);

    private void ApplyCapture(InputLayer input)
    {
        ReleaseEverything(input);
        if (Down(KeyboardKey.Escape))
        {
            Finish(CaptureResult.Cancelled, Control.None);
            return;
        }

        if (Down(KeyboardKey.Delete) || Down(KeyboardKey.Backspace))
        {
            Finish(CaptureResult.Cleared, Control.None);
            return;
        }

        foreach (var key in s_allKeys)
        {
            if (Down(key))
            {
                Finish(CaptureResult.Captured, key);
                return;
            }
        }

        foreach (var button in s_mouseButtons)
        {
            if (Down(button))
            {
                Finish(CaptureResult.Captured, button);
                return;
            }
        }

        if (_wheel != 0f)
        {
            Finish(CaptureResult.Captured, _wheel > 0f ? Control.WheelUp : Control.WheelDown);
        }
    }

    private void Finish(CaptureResult result, Control control)
    {
        var done = _capture;
        _capture = null;
        SuppressEverythingHeld();
        done?.Invoke(result, control);
    }

    // Nothing reaches the game or the UI while a key is captured: buttons, axes, raw keys and pointer buttons read as up.
    private void ReleaseEverything(InputLayer input)
    {
        var bindings = Map.Bindings;
        for (var i = 0; i < bindings.Count; i++)
        {
            var binding = bindings[i];
            if (binding.Kind == BindingKind.Button)
            {
                _buttonsHeld[binding.Name] = false;
                if (_buttonsWritten.TryGetValue(binding.Name, out var written) && written)
                {
                    input.SetButton(binding.Name, false);
                    _buttonsWritten[binding.Name] = false;
                }
            }
            else if (binding.Kind is BindingKind.KeyAxis or BindingKind.MouseAxis && _axesWriting.TryGetValue(binding.Name, out var writing) && writing)
            {
                input.SetAxis(binding.Name, 0f);
                _axesWriting[binding.Name] = false;
            }
        }

        for (var i = 0; i < _rawKeysHeld.Length; i++)
        {
            WriteRawKey(input, i, false);
        }

        for (var i = 0; i < _pointerButtonsHeld.Length; i++)
        {
            WritePointerButton(input, i, false);
        }
    }

    private void SuppressEverythingHeld()
    {
        foreach (var key in s_allKeys)
        {
            if (device.IsKeyDown(key))
            {
                Suppress(key);
            }
        }

        foreach (var button in s_mouseButtons)
        {
            if (device.IsMouseButtonDown(button))
            {
                Suppress(button);
            }
        }
    }

    private static KeyboardKey[] BuildKeyList()
    {
        var keys = new List<KeyboardKey>();
        foreach (var key in Enum.GetValues<KeyboardKey>())
        {
            // Keys that belong to the program (help, fullscreen) or to the capture itself are not offered.
            if (key is not (KeyboardKey.Null or KeyboardKey.Escape or KeyboardKey.Delete or KeyboardKey.Backspace or KeyboardKey.F1 or KeyboardKey.F11 or KeyboardKey.Back or KeyboardKey.Menu or KeyboardKey.VolumeUp or KeyboardKey.VolumeDown))
            {
                keys.Add(key);
            }
        }

        return [.. keys];
    }
}
