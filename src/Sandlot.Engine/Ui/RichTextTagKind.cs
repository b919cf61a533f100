namespace Sandlot.Engine.Ui;

/// <summary>The tags rich text knows.</summary>
public enum RichTextTagKind : byte
{
    Color,
    Size,
    Bold,
    Italic,
    NoParse,
}
