using Raylib_cs;
using Sandlot.Desktop.Backend.Input;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Ui;
using Sandlot.Game.Platform;

namespace Sandlot.Desktop.Backend.Ui;

/// <summary>What the desktop keeps per world for its UI: the keyboard and mouse source and, once a window exists, the painters.</summary>
internal sealed class DesktopUiState
{
    private readonly World _world;
    private UiPainter? _ui;
    private GuiLabelPainter? _labels;
    private HelpOverlayPainter? _help;

    public DesktopUiState(World world, string? keysPath)
    {
        _world = world;
        Source = new KeyboardMouseSource(new RaylibInputDevice(), world.Ui);
        world.Input.Sources.Add(Source);
        world.Ui.Clipboard = new RaylibClipboard();
        Editor = new KeyMapEditor(Source, keysPath, world.Log);
        ControlsEditing.Use(world, Editor);
    }

    public KeyboardMouseSource Source { get; }

    public KeyMapEditor Editor { get; }

    public void Draw(int screenWidth, int screenHeight)
    {
        if (_ui == null)
        {
            // Fonts and the exit key need the window, which exists by the first draw.
            Raylib.SetExitKey(KeyboardKey.Null);
            var metrics = new RaylibFontMetrics(FontLoader.Load(_world.Log));
            var text = new TextPainter(metrics);
            _ui = new UiPainter(text);
            _labels = new GuiLabelPainter(text);
            _help = new HelpOverlayPainter(text, Source.Map);
            _world.Ui.Metrics = metrics;
        }

        var ui = _world.Ui;
        ui.SetScreenSize(screenWidth, screenHeight);
        // Game code ran after the input phase's layout; lay out again so the picture shows this frame's changes.
        ui.Layout();
        _ui.Paint(_world);
        _world.RunGuiPass();
        _labels!.Paint(_world.Gui);
        if (Source.ShowHelp)
        {
            _help!.Paint(screenWidth, screenHeight);
        }
    }
}
