using Sandlot.Engine.Scene;

namespace Sandlot.Game.Platform;

/// <summary>The advertising service of each world; none is set until the program (or a test) sets one.</summary>
public static class Advertising
{
    private static readonly WorldLocal<IAdvertisingService?> s_service = new();
    private static readonly WorldLocal<bool> s_off = new(false);

    public static IAdvertisingService? Service
    {
        get => s_service.Value;
        set => s_service.Value = value;
    }

    public static void Use(World world, IAdvertisingService? service) => s_service.Set(world, service);

    public static IAdvertisingService? Of(World world) => s_service.Get(world);

    /// <summary>The player turned adverts off (settings file or command line): no advert card of any kind shows, the menu's included.</summary>
    public static bool IsOff(World world) => s_off.Get(world);

    public static void TurnOff(World world) => s_off.Set(world, true);
}
