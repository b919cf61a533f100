using Sandlot.Engine.Mathematics;

namespace Sandlot.Engine.Ui;

/// <summary>One well-formed tag as read: its kind, whether it closes, and the colour or size it sets when it opens.</summary>
public readonly record struct RichTextTag(RichTextTagKind Kind, bool Closing, Color Color, float Size);
