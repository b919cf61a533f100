using System.Globalization;
using Sandlot.Engine.Networking;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Ui;
using Sandlot.Game.Lobby.Vocabulary;

namespace Sandlot.Game.Lobby;

/// <summary>One room of the lobby in the room list: its name and house rules, map, mode and "players/limit"; a click joins it unless it was full at the last refresh (which it says).</summary>
public sealed class ServerButton : Component
{
    public Text? room_name_text;
    public Text? map_name_text;
    public Text? players_text;

    /// <summary>The room's game mode by name; not part of the entry's logic.</summary>
    public Text? mode_text;

    /// <summary>The room's house rules (limits, protection, clean-up) in one short line.</summary>
    public Text? rules_text;
    public RoomInfo? room_info;
    public ServerList? server_list;

    public void SetupInfo(RoomInfo info, ServerList sl)
    {
        room_info = info;
        server_list = sl;
        if (room_name_text != null)
        {
            // Another player chose these texts: shown as typed, their markup never applied.
            room_name_text.Value = RichTextParser.Escape(info.Name);
        }

        if (map_name_text != null)
        {
            map_name_text.Value = RichTextParser.Escape(info.ListedProperties.TryGetValue(PropiertiesKeys.MapKey, out var map) ? Convert.ToString(map, CultureInfo.InvariantCulture) ?? string.Empty : string.Empty);
        }

        if (mode_text != null)
        {
            mode_text.Value = ModeName(info);
        }

        if (rules_text != null)
        {
            rules_text.Value = HouseRulesText.Line(WorldObjects.Rules.HouseRules.From(info.ListedProperties));
        }

        if (players_text != null)
        {
            players_text.Value = info.PlayerCount.ToString(CultureInfo.InvariantCulture) + "/" + info.MaxPlayers.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The name of the room's listed "GameMode", or "" when the room does not list it.</summary>
    public static string ModeName(RoomInfo info)
    {
        if (!info.ListedProperties.TryGetValue(PropiertiesKeys.GameMode, out var value) || value is not int mode)
        {
            return string.Empty;
        }

        var modes = GameModeNames.All;
        return mode >= 0 && mode < modes.Count ? modes[mode] : "mode " + mode.ToString(CultureInfo.InvariantCulture);
    }

    public void JoinRoom()
    {
        if (room_info == null)
        {
            return;
        }

        if (room_info.PlayerCount < room_info.MaxPlayers)
        {
            World.Network.JoinRoom(room_info.Name);
        }
        else
        {
            World.Log.Info($"Room \"{room_info.Name}\" was full at the last refresh; not joining");
            server_list?.SetStatus(RefusalWords.ForJoinFailure(JoinFailureCode.RoomFull, string.Empty));
        }
    }
}
