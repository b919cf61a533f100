/*
 * Declares a fixed set of axis and button names on a world's input. Register walks both lists and
 * adds only the names the world does not have yet, so calling it again, or after other code has
 * registered some of them, leaves the existing entries alone.
 */
using Sandlot.Engine.Scene;
using Sandlot.Game.Lobby.Vocabulary;

namespace Sandlot.Bench.MatchLoad;

/// <summary>Registers the names the game reads, as the desktop program's key map does, so reading one before it is first pressed reads 0 quietly.</summary>
internal static class MatchInput
{
    private static readonly string[] s_axes = [InputNames.Horizontal, InputNames.Vertical, InputNames.MouseX, InputNames.MouseY];

    /// <summary>
    /// A name is matched as a string, so an entry here has to equal the text the reader asks for.
    /// </summary>
    private static readonly string[] s_buttons =
    [
        InputNames.Fire, InputNames.Fire1, InputNames.Aim, InputNames.Jump, InputNames.Sit, InputNames.Run, InputNames.Reload,
        InputNames.NextWeapon, InputNames.Remove, InputNames.Score, InputNames.Pause, InputNames.Rotate, InputNames.Freeze,
        InputNames.Plus, InputNames.Minus, InputNames.Music, "HeliUp", "HeliDown", "HeliForward", "HeliBack", "HeliLeft", "HeliRight",
    ];

    public static void Register(World world)
    {
        foreach (var axis in s_axes)
        {
            if (!world.Input.HasAxis(axis))
            {
                world.Input.RegisterAxis(axis);
            }
        }

        foreach (var button in s_buttons)
        {
            if (!world.Input.HasButton(button))
            {
                world.Input.RegisterButton(button);
            }
        }
    }
}
