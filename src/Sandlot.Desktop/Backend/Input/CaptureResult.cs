namespace Sandlot.Desktop.Backend.Input;

internal enum CaptureResult
{
    Captured,
    Cancelled,

    /// <summary>Delete or Backspace: the slot becomes empty.</summary>
    Cleared,
}
