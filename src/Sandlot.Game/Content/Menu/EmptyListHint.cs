using Sandlot.Engine.Scene;

namespace Sandlot.Game.Content.Menu;

/// <summary>Shows its text only while the room list has no entries.</summary>
internal sealed class EmptyListHint : Component
{
    public Transform? list;

    protected override void OnFrame()
    {
        var text = GetComponent<Engine.Ui.Text>();
        if (text != null && list != null)
        {
            text.Enabled = list.ChildCount == 0;
        }
    }
}
