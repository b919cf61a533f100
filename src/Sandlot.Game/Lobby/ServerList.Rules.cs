using Sandlot.Game.WorldObjects.Rules;

namespace Sandlot.Game.Lobby;

/// <summary>The creation form's house rules: the limits the host picks from short lists, and the two switches.</summary>
public sealed partial class ServerList
{
    public static readonly int[] PropsPerPlayerChoices = [HouseRules.Unlimited, 0, 10, 20, 40, 100];
    public static readonly int[] VehiclesPerPlayerChoices = [HouseRules.Unlimited, 0, 1, 2, 3, 5];
    public static readonly int[] PropsPerRoomChoices = [HouseRules.Unlimited, 0, 50, 100, 200, 500];

    /// <summary>The rules the next room is created with; the defaults until the host changes them.</summary>
    public HouseRules house_rules = HouseRules.Defaults;

    public void SetPropsPerPlayer(int i)
    {
        if (i >= 0 && i < PropsPerPlayerChoices.Length)
        {
            house_rules = house_rules with { PropsPerPlayer = PropsPerPlayerChoices[i] };
        }
    }

    public void SetVehiclesPerPlayer(int i)
    {
        if (i >= 0 && i < VehiclesPerPlayerChoices.Length)
        {
            house_rules = house_rules with { VehiclesPerPlayer = VehiclesPerPlayerChoices[i] };
        }
    }

    public void SetPropsPerRoom(int i)
    {
        if (i >= 0 && i < PropsPerRoomChoices.Length)
        {
            house_rules = house_rules with { PropsPerRoom = PropsPerRoomChoices[i] };
        }
    }

    public void SetPropProtection(bool on) => house_rules = house_rules with { PropProtection = on };

    public void SetCleanUpOnLeave(bool on) => house_rules = house_rules with { CleanUpOnLeave = on };
}
