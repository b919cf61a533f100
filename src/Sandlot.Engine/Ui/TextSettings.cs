using Sandlot.Engine.Gui;
using Sandlot.Engine.Mathematics;

namespace Sandlot.Engine.Ui;

/// <summary>What a text layout depends on besides the string: sizes in screen pixels, colour, style, box and alignment.</summary>
public readonly record struct TextSettings(
    float FontSize,
    Color Color,
    bool Bold,
    bool Italic,
    bool RichText,
    bool Wrap,
    float Width,
    float Height,
    TextAnchor Alignment,
    float LineSpacing);
