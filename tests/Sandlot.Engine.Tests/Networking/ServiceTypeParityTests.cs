/*
 * Compares the engine's network types with their service counterparts by reflection. Each row of
 * Pairs becomes one theory case, and Members turns both enums into lists of names and values that
 * must be equal. Room options are compared by property names and then by converting a filled
 * instance. An enum that is newly cast between the two sides needs its own row in Pairs.
 */
using Sandlot.Engine.Networking;

namespace Sandlot.Engine.Tests.Networking;

/// <summary>The engine's own network enums are cast to and from the room service's, so each member must keep its value.</summary>
public sealed class ServiceTypeParityTests
{
    public static TheoryData<Type, Type> Pairs => new()
    {
        { typeof(RpcTarget), typeof(Net.Protocol.RpcTarget) },
        { typeof(DisconnectCause), typeof(Net.Protocol.DisconnectCause) },
        { typeof(JoinFailureCode), typeof(Net.Protocol.JoinFailureCode) },
        { typeof(OwnershipOption), typeof(Net.Protocol.OwnershipOption) },
        { typeof(ClientState), typeof(Net.Client.ClientState) },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void An_engine_enum_has_the_same_members_and_values_as_the_service_s(Type engine, Type service)
    {
        // Members widens values to long and would hide a difference in underlying type, so that is
        // compared separately.
        Assert.Equal(Enum.GetUnderlyingType(service), Enum.GetUnderlyingType(engine));
        Assert.Equal(Members(service), Members(engine));
    }

    [Fact]
    public void Room_options_carry_every_field_the_service_reads()
    {
        var options = new RoomOptions { MaxPlayers = 6, IsVisible = false, IsOpen = false, Properties = new Dictionary<string, object?> { ["map"] = "Field" }, LobbyKeys = ["map"] };

        var sent = options.ToService();

        // Catches a property added on one side only, which the value check below would miss. Names
        // are sorted because reflection promises no order.
        Assert.Equal(
            typeof(Net.Protocol.RoomOptions).GetProperties().Select(p => p.Name).Order(),
            typeof(RoomOptions).GetProperties().Select(p => p.Name).Order());
        Assert.Equal(((byte)6, false, false, (object?)"Field", "map"), (sent.MaxPlayers, sent.IsVisible, sent.IsOpen, sent.Properties["map"], sent.LobbyKeys.Single()));
    }

    private static List<(string, long)> Members(Type type) =>
        [.. Enum.GetValues(type).Cast<object>().Select(v => (Enum.GetName(type, v)!, Convert.ToInt64(v, System.Globalization.CultureInfo.InvariantCulture)))];
}
