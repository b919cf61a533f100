using Sandlot.Engine.Mathematics;

namespace Sandlot.Engine.Gui;

/// <summary>One label of the immediate-mode pass, with the style's values as they were when it was issued.</summary>
public readonly record struct GuiLabel(Rect Rect, string Text, Color TextColor, Color DrawColor, int FontSize, TextAnchor Alignment, bool Bold);
