namespace Sandlot.Game.Platform;

/// <summary>One rebindable row of the key map: the input's name (an axis row names its direction) and what it does.</summary>
public sealed record ControlsRow(string Name, string Meaning);
