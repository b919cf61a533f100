/*
 * Holds the text colour of a label style, white until set.
 */
using Sandlot.Engine.Mathematics;

namespace Sandlot.Engine.Gui;

public sealed class GuiStyleState
{
    public Color TextColor { get; set; } = Color.White;
}
