/*
 * Gives a world's input the axis and button names in two fixed tables, skipping names it already
 * has. The bot client's constructor calls it before it creates the brain, so the names exist by
 * the time the brain first runs.
 */
using Sandlot.Engine.Scene;
using Sandlot.Game.Lobby.Vocabulary;

namespace Sandlot.Game.Bots;

/// <summary>Registers the input names a player's key map would, so a bot's world reads and writes them as the desktop's does.</summary>
public static class BotInput
{
    private static readonly string[] s_axes = [InputNames.Horizontal, InputNames.Vertical, InputNames.MouseX, InputNames.MouseY];

    private static readonly string[] s_buttons =
    [
        InputNames.Fire, InputNames.Fire1, InputNames.Aim, InputNames.Jump, InputNames.Sit, InputNames.Run, InputNames.Reload,
        InputNames.NextWeapon, InputNames.PreviousWeapon, InputNames.Remove, InputNames.Score, InputNames.Pause, InputNames.Rotate,
        InputNames.Freeze, InputNames.Plus, InputNames.Minus, InputNames.Music, InputNames.Use, InputNames.SpawnMenu,
    ];

    public static void Register(World world)
    {
        foreach (var axis in s_axes)
        {
            // The check keeps an existing axis as it is, so a second call on the same world
            // registers nothing twice; the buttons below follow the same rule.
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
