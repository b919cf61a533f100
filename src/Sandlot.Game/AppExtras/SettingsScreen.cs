using Sandlot.Engine.Input;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Ui;
using Sandlot.Game.Platform;

namespace Sandlot.Game.AppExtras;

/// <summary>
/// The Settings screen of the main menu and the pause panel: a page of mouse, sound, window and hold-or-toggle
/// settings, each applied and saved as it changes, and a page of keys with a prompt while a new key is awaited.
/// Escape closes it (the pause panel's Escape closes both). It lives on an object that stays active, so it can
/// close a screen whose parent panel was hidden.
/// </summary>
public sealed class SettingsScreen : Component
{
    private readonly List<(Text Label, Func<GameSettings, string> Show)> _values = [];
    private readonly List<(Text Label, int Row, int Slot)> _slots = [];
    private int _shownVersion = -1;

    public SceneObject? panel;

    /// <summary>What the screen stands in for while it is open (the menu's main panel, the pause panel's buttons): hidden meanwhile, so nothing lies under it.</summary>
    public SceneObject[] hide_while_open = [];
    private bool[] _wasActive = [];
    public SceneObject? game_page;
    public SceneObject? keys_page;

    /// <summary>Where the key rows go, built the first time the keys page opens (the program's key map exists by then).</summary>
    public Transform? key_rows;
    public Text? keys_message;
    public SceneObject? prompt;
    public Text? prompt_text;

    /// <summary>Builds one row of the keys page for row <c>row</c> of the editor and answers its two slot labels.</summary>
    public Func<SettingsScreen, IControlsEditor, int, (Text First, Text Second)>? build_key_row;

    public bool IsOpen => panel is { ActiveInHierarchy: true };

    public void Open()
    {
        if (panel is { ActiveSelf: false })
        {
            _wasActive = new bool[hide_while_open.Length];
            for (var i = 0; i < hide_while_open.Length; i++)
            {
                _wasActive[i] = hide_while_open[i].ActiveSelf;
                hide_while_open[i].SetActive(false);
            }
        }

        panel?.SetActive(true);
        ShowPage(0);
        Refresh();
    }

    public void Close()
    {
        ControlsEditing.Of(World)?.CancelCapture();
        if (panel is { ActiveSelf: true })
        {
            // Only brings back what it hid; something shown meanwhile (the menu after a lost connection) stays.
            for (var i = 0; i < _wasActive.Length && i < hide_while_open.Length; i++)
            {
                if (_wasActive[i])
                {
                    hide_while_open[i].SetActive(true);
                }
            }
        }

        panel?.SetActive(false);
    }

    /// <summary>0: the settings page, 1: the keys.</summary>
    public void ShowPage(int page)
    {
        game_page?.SetActive(page == 0);
        keys_page?.SetActive(page == 1);
        if (page == 1)
        {
            BuildKeyRows();
        }

        _shownVersion = -1;
    }

    /// <summary>Shows a value that the screen changes; <paramref name="show"/> gives its words from the settings.</summary>
    public void AddValue(Text label, Func<GameSettings, string> show) => _values.Add((label, show));

    /// <summary>Changes the settings, applies and saves them, and shows the new values.</summary>
    public void Change(Action<GameSettings> change)
    {
        var settings = GameSettings.Of(World);
        change(settings);
        settings.Changed(World);
        Refresh();
    }

    public void Rebind(int row, int slot) => ControlsEditing.Of(World)?.BeginCapture(row, slot);

    public void ResetKeys() => ControlsEditing.Of(World)?.ResetToDefaults();

    public void Refresh()
    {
        var settings = GameSettings.Of(World);
        foreach (var (label, show) in _values)
        {
            label.Value = show(settings);
        }

        _shownVersion = -1;
    }

    protected override void OnFrame()
    {
        if (panel == null || !panel.ActiveSelf)
        {
            return;
        }

        if (!panel.ActiveInHierarchy)
        {
            // The pause panel around it closed: the next pause opens on the pause panel, not here.
            Close();
            return;
        }

        var editor = ControlsEditing.Of(World);
        var capturing = editor != null && editor.Capturing.Row >= 0;
        if (!capturing && World.Input.GetKeyDown(Key.Escape))
        {
            Close();
            return;
        }

        if (editor != null && editor.Version != _shownVersion)
        {
            ShowKeys(editor, capturing);
        }
    }

    private void ShowKeys(IControlsEditor editor, bool capturing)
    {
        _shownVersion = editor.Version;
        foreach (var (label, row, slot) in _slots)
        {
            var text = editor.SlotText(row, slot);
            label.Value = capturing && editor.Capturing == (row, slot) ? "..." : text.Length == 0 ? "-" : text;
        }

        prompt?.SetActive(capturing);
        if (prompt_text != null)
        {
            prompt_text.Value = capturing ? editor.Message : string.Empty;
        }

        if (keys_message != null)
        {
            keys_message.Value = capturing ? string.Empty : editor.Message;
        }
    }

    private void BuildKeyRows()
    {
        var editor = ControlsEditing.Of(World);
        if (_slots.Count > 0 || editor == null || build_key_row == null)
        {
            if (editor == null && keys_message != null)
            {
                keys_message.Value = "Keys are set by the desktop program; this copy has none.";
            }

            return;
        }

        for (var row = 0; row < editor.Rows.Count; row++)
        {
            var (first, second) = build_key_row(this, editor, row);
            _slots.Add((first, row, 0));
            _slots.Add((second, row, 1));
        }
    }
}
