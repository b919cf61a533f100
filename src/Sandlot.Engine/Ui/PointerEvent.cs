using System.Numerics;

namespace Sandlot.Engine.Ui;

/// <summary>
/// One pointer report in screen pixels (top-left origin, y grows downward): where the pointer is, how far it
/// moved since the previous report to the same press, where the press began, and the frame it happened in.
/// </summary>
public readonly record struct PointerEvent(Vector2 Position, Vector2 Delta, Vector2 PressPosition, int Frame);
