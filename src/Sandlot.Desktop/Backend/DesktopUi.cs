using System.Runtime.CompilerServices;
using Sandlot.Desktop.Backend.Ui;
using Sandlot.Engine.Scene;

namespace Sandlot.Desktop.Backend;

/// <summary>
/// The desktop side of the UI and of the keyboard and mouse: the main loop calls <see cref="Attach"/> once,
/// <see cref="Draw"/> after the 3D pass (it paints the UI, runs the world's GUI pass and paints its labels,
/// then the F1 help overlay).
/// </summary>
internal static class DesktopUi
{
    private static readonly ConditionalWeakTable<World, DesktopUiState> s_states = [];

    /// <summary>Hooks the world to the keyboard and mouse, and registers every name of the key map so game code reading them before the first key press reads 0 quietly.</summary>
    public static void Attach(World world, string? keysPath = null)
    {
        var state = s_states.GetValue(world, w => new DesktopUiState(w, keysPath));
        foreach (var binding in state.Source.Map.Bindings)
        {
            switch (binding.Kind)
            {
                case Sandlot.Desktop.Backend.Input.BindingKind.Button when !world.Input.HasButton(binding.Name):
                    world.Input.RegisterButton(binding.Name);
                    break;
                case Sandlot.Desktop.Backend.Input.BindingKind.KeyAxis or Sandlot.Desktop.Backend.Input.BindingKind.MouseAxis when !world.Input.HasAxis(binding.Name):
                    world.Input.RegisterAxis(binding.Name);
                    break;
            }
        }
    }

    public static void Draw(World world, int screenWidth, int screenHeight) => State(world).Draw(screenWidth, screenHeight);

    /// <summary>The keyboard and mouse source feeding this world, for settings such as look sensitivity.</summary>
    public static Input.KeyboardMouseSource Input(World world) => State(world).Source;

    private static DesktopUiState State(World world) => s_states.GetValue(world, static w => new DesktopUiState(w, null));
}
