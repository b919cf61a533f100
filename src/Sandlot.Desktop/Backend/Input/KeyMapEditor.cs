/*
 * Builds a flat list of rows from the rebindable bindings, two for a key axis and one for other
 * kinds, and lets a screen address a slot by row and slot index. BeginCapture hands a callback to
 * the source; the result returns through Captured to Assign, which asks the map to take the
 * control and saves the file when it does. ResetToDefaults changes the map directly and then
 * saves. The edited map is the source's own, so a change is live whether or not the save succeeds.
 */
using Sandlot.Engine.Diagnostics;
using Sandlot.Game.Platform;

namespace Sandlot.Desktop.Backend.Input;

/// <summary>
/// The settings screen's view of the live key map: its rows, the capture of a new key through the keyboard and
/// mouse source, the refusal of a key already in use, and the keys file in the data folder, loaded at start
/// (refused as a whole, with a message, when it is bad) and saved after every change.
/// </summary>
internal sealed class KeyMapEditor : IControlsEditor
{
    private readonly KeyboardMouseSource _source;
    private readonly string? _path;
    private readonly Log _log;
    /// <summary>
    /// Runs parallel to _rowInfo: one index must mean the same row in both, since callers pass an
    /// index into Rows and it is looked up here.
    /// </summary>
    private readonly List<(KeyBinding Binding, int Sign)> _rows = [];
    private readonly List<ControlsRow> _rowInfo = [];
    private int _changes;

    public KeyMapEditor(KeyboardMouseSource source, string? path, Log log)
    {
        _source = source;
        _path = path;
        _log = log;
        foreach (var binding in source.Map.Bindings)
        {
            if (!binding.Rebindable)
            {
                continue;
            }

            _rows.Add((binding, 1));
            _rowInfo.Add(new ControlsRow(KeyMap.RowName(binding, 1), binding.Meaning));
            if (binding.Kind == BindingKind.KeyAxis)
            {
                _rows.Add((binding, -1));
                _rowInfo.Add(new ControlsRow(KeyMap.RowName(binding, -1), binding.NegativeMeaning));
            }
        }

        // Loading copies slots into the bindings the rows already point to, so the rows stay
        // valid. With a null path nothing is loaded or saved.
        if (path != null && !KeyMapFile.TryLoad(path, source.Map, out var problem))
        {
            Message = $"The keys file \"{path}\" was refused ({problem}); the default keys are used until you change one.";
            log.Warning(Message);
        }
    }

    /// <summary>
    /// A refused key changes the message but not the map, so both counters are added to make
    /// screens refresh in either case.
    /// </summary>
    public int Version => _source.Map.Version + _changes;

    public IReadOnlyList<ControlsRow> Rows => _rowInfo;

    public (int Row, int Slot) Capturing { get; private set; } = (-1, -1);

    public string Message { get; private set; } = string.Empty;

    public string SlotText(int row, int slot)
    {
        var (binding, sign) = _rows[row];
        var control = binding.Slots(sign)[slot];
        return control.IsNone ? string.Empty : ControlNames.Short(control);
    }

    public void BeginCapture(int row, int slot)
    {
        if (row < 0 || row >= _rows.Count || slot < 0 || slot >= KeyBinding.SlotCount)
        {
            return;
        }

        // Cancelling calls the old callback, which resets Capturing and sets "No change.", so it
        // must run before the new slot and message are set or it would wipe them.
        if (_source.Capturing)
        {
            _source.CancelCapture();
        }

        Capturing = (row, slot);
        SetMessage($"Press a key, a mouse button or turn the wheel for {_rowInfo[row].Name}. Escape cancels, Delete empties the slot.");
        _source.BeginCapture((result, control) => Captured(row, slot, result, control));
    }

    public void CancelCapture()
    {
        if (_source.Capturing)
        {
            _source.CancelCapture();
        }
    }

    public void ResetToDefaults()
    {
        CancelCapture();
        _source.Map.ResetToDefaults();
        SetMessage("Every key is back to its default.");
        Save();
    }

    /// <summary>Assigns a control as if it had been captured (the settings tests and scripted runs use it).</summary>
    public bool Assign(int row, int slot, Control control)
    {
        var (binding, sign) = _rows[row];
        var done = _source.Map.TryAssign(binding, sign, slot, control, out var message);
        SetMessage(message);
        if (done)
        {
            Save();
        }

        return done;
    }

    public int RowOf(string name) => _rowInfo.FindIndex(r => r.Name == name);

    private void Captured(int row, int slot, CaptureResult result, Control control)
    {
        Capturing = (-1, -1);
        switch (result)
        {
            case CaptureResult.Captured:
                Assign(row, slot, control);
                break;
            case CaptureResult.Cleared:
                // The map counts None as used by no input, so emptying a slot cannot clash with
                // another row.
                Assign(row, slot, Control.None);
                break;
            default:
                SetMessage("No change.");
                break;
        }
    }

    private void Save()
    {
        // A failed save keeps the change in the map and replaces the success message with the
        // reason.
        if (_path != null && !KeyMapFile.TrySave(_path, _source.Map, out var problem))
        {
            SetMessage($"The keys could not be saved to \"{_path}\": {problem}");
            _log.Error(Message);
        }
    }

    private void SetMessage(string message)
    {
        Message = message;
        _changes++;
    }
}
