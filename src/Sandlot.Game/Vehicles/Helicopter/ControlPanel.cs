using Sandlot.Engine.Scene;

namespace Sandlot.Game.Vehicles.Helicopter;

/// <summary>
/// The helicopter's six command flags, shared by every helicopter on one client: the on-screen buttons set them
/// when pressed and clear them when released. Each world keeps its own, so clients in one process stay apart.
/// </summary>
public static class ControlPanel
{
    private static readonly WorldLocal<bool> s_up = new();
    private static readonly WorldLocal<bool> s_down = new();
    private static readonly WorldLocal<bool> s_forward = new();
    private static readonly WorldLocal<bool> s_back = new();
    private static readonly WorldLocal<bool> s_left = new();
    private static readonly WorldLocal<bool> s_right = new();

    public static bool up
    {
        get => s_up.Value;
        set => s_up.Value = value;
    }

    public static bool down
    {
        get => s_down.Value;
        set => s_down.Value = value;
    }

    public static bool forward
    {
        get => s_forward.Value;
        set => s_forward.Value = value;
    }

    public static bool back
    {
        get => s_back.Value;
        set => s_back.Value = value;
    }

    public static bool left
    {
        get => s_left.Value;
        set => s_left.Value = value;
    }

    public static bool right
    {
        get => s_right.Value;
        set => s_right.Value = value;
    }

    public static void UpTrue() => up = true;

    public static void UpFalse() => up = false;

    public static void DownTrue() => down = true;

    public static void DownFalse() => down = false;

    public static void ForwardTrue() => forward = true;

    public static void ForwardFalse() => forward = false;

    public static void BackTrue() => back = true;

    public static void BackFalse() => back = false;

    public static void RightTrue() => right = true;

    public static void RightFalse() => right = false;

    public static void LeftTrue() => left = true;

    public static void LeftFalse() => left = false;
}
