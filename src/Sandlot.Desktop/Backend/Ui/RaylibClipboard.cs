using Raylib_cs;
using Sandlot.Engine.Ui;

namespace Sandlot.Desktop.Backend.Ui;

/// <summary>The system clipboard through the window.</summary>
internal sealed class RaylibClipboard : IClipboard
{
    public string GetText() => Raylib.GetClipboardText_() ?? string.Empty;
}
