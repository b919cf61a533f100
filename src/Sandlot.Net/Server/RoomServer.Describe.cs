/*
 * Renders one room as text, sorting its tables, objects and scene owners and formatting with the
 * invariant culture, so that dictionary order and machine settings cause no differences between
 * two texts of the same state.
 */
using System.Globalization;
using System.Text;

namespace Sandlot.Net.Server;

public sealed partial class RoomServer
{
    /// <summary>A stable text of everything the server keeps of a room, for comparing before and after.</summary>
    internal string DescribeRoom(string gameVersion, string name)
    {
        if (!_rooms.TryGetValue(RoomKey(gameVersion, name), out var room))
        {
            return "(no room)";
        }

        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"room {room.Name} open={room.IsOpen} master={room.MasterActor}\n");
        AppendTable(text, "  props", room.Properties);
        // Players come in the room's own order, not sorted here, so a different order shows up in
        // a comparison.
        foreach (var player in room.Players)
        {
            text.Append(CultureInfo.InvariantCulture, $"  player {player.Actor} {player.Nickname}\n");
            AppendTable(text, "    props", player.Properties);
        }

        foreach (var item in room.Objects.Values.OrderBy(o => o.ViewId))
        {
            text.Append(CultureInfo.InvariantCulture, $"  object {item.ViewId} {item.Template} owner={item.OwnerActor} creator={item.CreatorActor} room={item.IsRoomObject}\n");
        }

        foreach (var pair in room.SceneOwners.OrderBy(p => p.Key))
        {
            text.Append(CultureInfo.InvariantCulture, $"  scene {pair.Key} owner={pair.Value}\n");
        }

        return text.ToString();
    }

    private static void AppendTable(StringBuilder text, string label, Dictionary<string, object?> table)
    {
        text.Append(label);
        // Ordinal order makes the line independent of when each key was added; an empty table
        // still yields its label and a line break.
        foreach (var pair in table.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            text.Append(CultureInfo.InvariantCulture, $" {pair.Key}={pair.Value}");
        }

        text.Append('\n');
    }
}
