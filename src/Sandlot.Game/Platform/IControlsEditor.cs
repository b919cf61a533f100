namespace Sandlot.Game.Platform;

/// <summary>
/// The program's key map as the settings screen sees it: one row per named button or axis direction, each with
/// two slots, and a capture that waits for the next key, mouse button or wheel turn. The game knows no device:
/// it shows the words the program gives and asks for changes by row and slot.
/// </summary>
public interface IControlsEditor
{
    /// <summary>Grows whenever a slot's words, <see cref="Message"/> or the capture change.</summary>
    int Version { get; }

    IReadOnlyList<ControlsRow> Rows { get; }

    /// <summary>The row and slot waiting for a key, or (-1, -1).</summary>
    (int Row, int Slot) Capturing { get; }

    /// <summary>The last word for the player: a key already in use, a refused bindings file, a reset.</summary>
    string Message { get; }

    /// <summary>The words of one slot ("Space", "left mouse button"), or "" when it is empty.</summary>
    string SlotText(int row, int slot);

    /// <summary>Waits for the next key, mouse button or wheel turn and puts it into the slot; Escape cancels, Delete empties the slot.</summary>
    void BeginCapture(int row, int slot);

    void CancelCapture();

    /// <summary>Puts back the default keys of every row and saves them.</summary>
    void ResetToDefaults();
}
