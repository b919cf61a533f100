using Sandlot.Engine.Scene;

namespace Sandlot.Game.Platform;

/// <summary>The key map editor of each world; none in tests and headless runs unless one is set.</summary>
public static class ControlsEditing
{
    private static readonly WorldLocal<IControlsEditor?> s_editor = new();

    public static void Use(World world, IControlsEditor? editor) => s_editor.Set(world, editor);

    public static IControlsEditor? Of(World world) => s_editor.Get(world);
}
