using Sandlot.Engine.Mathematics;

namespace Sandlot.Engine.Ui;

/// <summary>
/// A piece of one line of laid-out text: characters <see cref="Start"/> to <see cref="Start"/> + <see cref="Length"/>
/// of the source string, drawn with its top-left corner at (<see cref="X"/>, <see cref="Y"/>) screen pixels from
/// the text rectangle's top-left corner.
/// </summary>
public readonly record struct TextSegment(int Start, int Length, float X, float Y, float Width, float FontSize, Color Color, bool Bold, bool Italic);
