/*
 * Builds the room and LAN lists of the multiplayer panel and wires their buttons. Browser creates
 * the tab buttons and two pages that occupy the same rectangle, then gives ServerList and
 * LanBrowser the content transforms their rows go into. A CategoryChange switches between the
 * pages, and the rooms page is the one left active at the start. The remaining methods build the
 * parts: Page the rectangles, ListBack a scroll list with its empty hint, and SortCell and
 * HeaderCell the headings.
 */
using System.Numerics;
using Sandlot.Engine.Gui;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Ui;
using Sandlot.Game.AppExtras;
using Sandlot.Game.Content.Menu.Kit;
using Sandlot.Game.Lobby;

namespace Sandlot.Game.Content.Menu;

/// <summary>The left half of the multiplayer panel: the "Online rooms" and "LAN games" tabs, each a sortable or plain list.</summary>
public static partial class MainMenuScene
{
    public const string RoomsTabName = "RoomsTab";
    public const string LanTabName = "LanTab";
    public const string RoomsPageName = "RoomsPage";
    public const string LanPageName = "LanPage";

    private static void Browser(SceneObject panel, ServerList browser)
    {
        // The zero position and size are only passed to satisfy ActionButton; the Place call that
        // follows sets the real rectangle, anchored at the corner instead of the middle.
        var roomsTab = MenuWidgets.ActionButton(panel, RoomsTabName, "Online rooms", MenuStyle.Secondary, Vector2.Zero, Vector2.Zero, 18f);
        roomsTab.Rect!.Place(Vector2.Zero, Vector2.Zero, new Vector2(30f, 18f), new Vector2(180f, 36f));
        var lanTab = MenuWidgets.ActionButton(panel, LanTabName, "LAN games", MenuStyle.Secondary, Vector2.Zero, Vector2.Zero, 18f);
        lanTab.Rect!.Place(Vector2.Zero, Vector2.Zero, new Vector2(220f, 18f), new Vector2(150f, 36f));
        var refresh = MenuWidgets.ActionButton(panel, "RefreshButton", "Refresh", MenuStyle.Secondary, Vector2.Zero, new Vector2(130f, 36f), 18f);
        refresh.Rect!.Place(Vector2.Zero, Vector2.Zero, new Vector2(530f, 18f), new Vector2(130f, 36f));

        var rooms = Page(panel, RoomsPageName);
        var header = UiBuilder.Element(rooms, "RoomsHeader");
        // Matches the rows below: the list's back starts at 30 and is 630 wide, and its 8 unit
        // inset on both sides gives 38 and 614. Change these together or the headings drift off
        // their columns.
        header.Place(Vector2.Zero, Vector2.Zero, new Vector2(38f, 0f), new Vector2(614f, 26f));
        var columns = ServerButtonTemplate.Columns;
        SortCell(header.SceneObject, browser, "Name", RoomColumn.Name, columns[0], columns[1], TextAnchor.MiddleLeft);
        SortCell(header.SceneObject, browser, "Map", RoomColumn.Map, columns[1], columns[2], TextAnchor.MiddleLeft);
        SortCell(header.SceneObject, browser, "Mode", RoomColumn.Mode, columns[2], columns[3], TextAnchor.MiddleLeft);
        SortCell(header.SceneObject, browser, "Players", RoomColumn.Players, columns[3], columns[4], TextAnchor.MiddleRight);
        var list = ListBack(rooms, "RoomListBack", "RoomList", "No rooms yet: create one on the right. The list refreshes by itself.");
        // The scroll list's content, not its frame, so that room rows scroll and the empty hint
        // can count them.
        browser.button_parent = list;

        var lan = Page(panel, LanPageName);
        var lanHeader = UiBuilder.Element(lan, "LanHeader");
        lanHeader.Place(Vector2.Zero, Vector2.Zero, new Vector2(38f, 0f), new Vector2(614f, 26f));
        var lanColumns = LanHostButtonTemplate.Columns;
        HeaderCell(lanHeader.SceneObject, "Host", lanColumns[0], lanColumns[1], TextAnchor.MiddleLeft);
        HeaderCell(lanHeader.SceneObject, "Address", lanColumns[1], lanColumns[2], TextAnchor.MiddleLeft);
        HeaderCell(lanHeader.SceneObject, "Version", lanColumns[2], lanColumns[3], TextAnchor.MiddleLeft);
        HeaderCell(lanHeader.SceneObject, "Ping", lanColumns[3], lanColumns[4], TextAnchor.MiddleRight);
        var lanList = ListBack(lan, "LanListBack", "LanList", "Searching the local network for games (hosts started with --host-lan)...");
        var lanBrowser = lan.AddComponent<LanBrowser>();
        lanBrowser.list_parent = lanList;
        // Names the template to build rows from, so LanHostButtonTemplate.Register must have run
        // before a row is needed.
        lanBrowser.row_template = LanHostButtonTemplate.Name;

        var tabs = panel.AddComponent<CategoryChange>();
        // The order matters: the tab handlers below select a page by its index here, 0 for rooms
        // and 1 for LAN.
        tabs.category = [rooms, lan];
        roomsTab.OnClick.AddListener(() =>
        {
            tabs.ChangeCategory(0);
            // Going back to the rooms asks for a new list at once, so the player does not look at
            // an old one.
            browser.UpdateServerList();
        });
        lanTab.OnClick.AddListener(() => tabs.ChangeCategory(1));
        refresh.OnClick.AddListener(() =>
        {
            browser.UpdateServerList();
            // Rooms are refreshed whichever tab is open, but the LAN search runs only while its
            // page is showing.
            if (lan.ActiveSelf)
            {
                lanBrowser.Search();
            }
        });
        // Hidden last, once its contents are built and wired; the rooms page stays visible as the
        // opening tab.
        lan.SetActive(false);
    }

    private static SceneObject Page(SceneObject panel, string name)
    {
        // Starts at 62, which leaves 8 units after the tab buttons that end at 18 + 36 = 54.
        var page = UiBuilder.Element(panel, name);
        page.Place(Vector2.Zero, Vector2.Zero, new Vector2(0f, 62f), new Vector2(690f, 360f));
        return page.SceneObject;
    }

    private static Transform ListBack(SceneObject page, string backName, string listName, string emptyText)
    {
        // Starts 28 units into the page, 2 after the header of height 26, and ends at 350 of the
        // page's 360.
        var back = MenuWidgets.RoundPanel(page, backName, new Engine.Mathematics.Color(0f, 0f, 0f, 0.25f), Vector2.Zero, new Vector2(30f, 28f), new Vector2(630f, 322f), 8f);
        back.Rect!.Pivot = Vector2.Zero;
        var list = UiBuilder.ScrollList(back.SceneObject, listName, spacing: 6f);
        list.Rect!.Stretch(8f, 8f, 8f, 8f);
        var empty = MenuWidgets.Caption(back.SceneObject, "EmptyHint", emptyText, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(580f, 40f), 16f, TextAnchor.MiddleCenter);
        empty.Wrap = true;
        // The hint hangs on the back panel and watches the content's child count. Placed inside
        // the content it would count as an entry and hide itself, and so would any other child
        // that is not a row.
        empty.SceneObject.AddComponent<EmptyListHint>().list = list.Content!.Transform;
        return list.Content!.Transform;
    }

    private static void SortCell(SceneObject header, ServerList browser, string caption, RoomColumn column, float from, float to, TextAnchor alignment)
    {
        var button = UiBuilder.Button(header, "Sort" + caption, caption, 14f);
        var background = button.GetComponent<Image>()!;
        background.Color = new Engine.Mathematics.Color(1f, 1f, 1f, 0.06f);
        background.CornerRadius = 4f;
        button.TargetGraphic = background;
        // Needs the caption child that UiBuilder.Button names "Text", as MenuWidgets.ActionButton
        // does.
        var text = button.SceneObject.Transform.FindChild("Text")!.SceneObject.GetComponent<Text>()!;
        text.Color = MenuStyle.Muted;
        text.Alignment = alignment;
        text.Rect!.Stretch(8f, 0f, 8f, 0f);
        var rect = button.Rect!;
        rect.AnchorMin = new Vector2(from, 0f);
        rect.AnchorMax = new Vector2(to, 1f);
        // Insetting each button by 4 units leaves a gap of 8 between neighbouring headings.
        rect.OffsetMin = new Vector2(4f, 0f);
        rect.OffsetMax = new Vector2(-4f, 0f);
        button.OnClick.AddListener(() => browser.SortBy(column));
        // Hands the label to the ServerList under the column's number, together with its plain
        // caption, so the original wording remains available if the label's text is changed.
        browser.sort_labels[(int)column] = (text, caption);
    }

    private static void HeaderCell(SceneObject header, string name, float from, float to, TextAnchor alignment)
    {
        var cell = UiBuilder.Label(header, name, name, 14f, alignment);
        cell.Color = MenuStyle.Muted;
        var rect = cell.Rect!;
        rect.AnchorMin = new Vector2(from, 0f);
        rect.AnchorMax = new Vector2(to, 1f);
        // The same 14 unit inset as ListRow.Cell, so a heading starts exactly above its values: in
        // the 614 wide header, "Host" spans 0 to 221 and its text area 14 to 207.
        rect.OffsetMin = new Vector2(14f, 0f);
        rect.OffsetMax = new Vector2(-14f, 0f);
    }
}
