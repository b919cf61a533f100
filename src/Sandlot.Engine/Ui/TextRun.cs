using Sandlot.Engine.Mathematics;

namespace Sandlot.Engine.Ui;

/// <summary>A stretch of visible characters of a marked-up string, <see cref="Start"/> and <see cref="Length"/> in the source, with one style.</summary>
public readonly record struct TextRun(int Start, int Length, Color Color, float Size, bool Bold, bool Italic);
