/*
 * Maps colour names to colours for the rich text parser, which passes a slice of the markup and
 * gets its answer without building a string.
 */
using Sandlot.Engine.Mathematics;

namespace Sandlot.Engine.Ui;

/// <summary>The colour names rich text accepts, case-insensitive.</summary>
public static class NamedColors
{
    /// <summary>
    /// The indexer form lets a repeated name overwrite the earlier entry, where Add would throw.
    /// </summary>
    private static readonly Dictionary<string, Color> s_colors = new(StringComparer.OrdinalIgnoreCase)
    {
        ["black"] = Color.FromBytes(0, 0, 0),
        ["white"] = Color.FromBytes(255, 255, 255),
        ["red"] = Color.FromBytes(255, 0, 0),
        ["green"] = Color.FromBytes(0, 128, 0),
        ["lime"] = Color.FromBytes(0, 255, 0),
        ["blue"] = Color.FromBytes(0, 0, 255),
        ["yellow"] = Color.FromBytes(255, 255, 0),
        ["cyan"] = Color.FromBytes(0, 255, 255),
        ["aqua"] = Color.FromBytes(0, 255, 255),
        ["magenta"] = Color.FromBytes(255, 0, 255),
        ["fuchsia"] = Color.FromBytes(255, 0, 255),
        ["orange"] = Color.FromBytes(255, 165, 0),
        ["purple"] = Color.FromBytes(128, 0, 128),
        ["brown"] = Color.FromBytes(165, 42, 42),
        ["grey"] = Color.FromBytes(128, 128, 128),
        ["gray"] = Color.FromBytes(128, 128, 128),
        ["silver"] = Color.FromBytes(192, 192, 192),
        ["maroon"] = Color.FromBytes(128, 0, 0),
        ["navy"] = Color.FromBytes(0, 0, 128),
        ["olive"] = Color.FromBytes(128, 128, 0),
        ["teal"] = Color.FromBytes(0, 128, 128),
        ["darkblue"] = Color.FromBytes(0, 0, 160),
        ["lightblue"] = Color.FromBytes(173, 216, 230),
    };

    /// <summary>
    /// Must stay below s_colors, because static fields initialise in textual order. The
    /// dictionary's comparer has to support span keys, as OrdinalIgnoreCase does; another comparer
    /// without that support would make this throw.
    /// </summary>
    private static readonly Dictionary<string, Color>.AlternateLookup<ReadOnlySpan<char>> s_lookup = s_colors.GetAlternateLookup<ReadOnlySpan<char>>();

    /// <summary>
    /// The name must match whole, so surrounding spaces make it fail; a miss leaves the default
    /// colour.
    /// </summary>
    public static bool TryGet(ReadOnlySpan<char> name, out Color color) => s_lookup.TryGetValue(name, out color);
}
