using Sandlot.Engine.Networking;

namespace Sandlot.Game.Lobby;

/// <summary>What the desktop browser adds: a list that refreshes itself every few seconds while it shows, sorted by any column.</summary>
public sealed partial class ServerList
{
    /// <summary>Seconds between refreshes while the list shows.</summary>
    public float refresh_interval = 3f;

    public RoomColumn sort_column = RoomColumn.Name;
    public bool sort_descending;

    private float _sinceRefresh;

    /// <summary>The column heads and their captions; the sorted one shows a triangle for its order.</summary>
    public (Engine.Ui.Text? Label, string Caption)[] sort_labels = new (Engine.Ui.Text?, string)[4];

    /// <summary>Sorts by <paramref name="column"/>; the same column again turns the order round.</summary>
    public void SortBy(RoomColumn column)
    {
        sort_descending = column == sort_column && !sort_descending;
        sort_column = column;
        UpdateServerList();
    }

    protected override void OnFrame()
    {
        if (button_parent == null || !button_parent.SceneObject.ActiveInHierarchy || !World.Network.InLobby)
        {
            _sinceRefresh = 0f;
            return;
        }

        _sinceRefresh += World.Time.UnscaledDeltaTime;
        if (_sinceRefresh >= refresh_interval)
        {
            UpdateServerList();
        }
    }

    private void ShowSortOrder()
    {
        for (var i = 0; i < sort_labels.Length; i++)
        {
            var (label, caption) = sort_labels[i];
            if (label != null)
            {
                label.Value = i == (int)sort_column ? caption + (sort_descending ? " \u25BC" : " \u25B2") : caption;
            }
        }
    }

    private List<RoomInfo> Sorted(IReadOnlyList<RoomInfo> rooms)
    {
        ShowSortOrder();
        var sorted = new List<RoomInfo>(rooms);
        // A stable sort, so rooms that tie keep the service's order.
        var keyed = new List<(RoomInfo Room, int Index)>(sorted.Count);
        for (var i = 0; i < sorted.Count; i++)
        {
            keyed.Add((sorted[i], i));
        }

        keyed.Sort((a, b) =>
        {
            var order = Compare(a.Room, b.Room);
            if (sort_descending)
            {
                order = -order;
            }

            return order != 0 ? order : a.Index.CompareTo(b.Index);
        });
        for (var i = 0; i < keyed.Count; i++)
        {
            sorted[i] = keyed[i].Room;
        }

        return sorted;
    }

    private int Compare(RoomInfo a, RoomInfo b) => sort_column switch
    {
        RoomColumn.Map => string.Compare(MapOf(a), MapOf(b), StringComparison.OrdinalIgnoreCase),
        RoomColumn.Mode => string.Compare(ServerButton.ModeName(a), ServerButton.ModeName(b), StringComparison.OrdinalIgnoreCase),
        RoomColumn.Players => a.PlayerCount != b.PlayerCount ? a.PlayerCount.CompareTo(b.PlayerCount) : a.MaxPlayers.CompareTo(b.MaxPlayers),
        _ => string.Compare(a.Name, b.Name, StringComparison.OrdinalIgnoreCase),
    };

    private static string MapOf(RoomInfo room) =>
        room.ListedProperties.TryGetValue(Vocabulary.PropiertiesKeys.MapKey, out var map) ? map as string ?? string.Empty : string.Empty;
}
