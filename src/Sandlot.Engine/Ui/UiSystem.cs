using Sandlot.Engine.Scene;

namespace Sandlot.Engine.Ui;

/// <summary>
/// One world's UI. Each frame, in the input phase, it lays out every active canvas, routes the pointer to the
/// topmost element under it (setting <see cref="Input.InputLayer.PointerOverUi"/>) and hands the keyboard to the
/// focused input field. The desktop program tells it the screen size, font metrics and clipboard, and lays it
/// out once more before drawing so the picture shows what game code changed during the frame.
/// </summary>
public sealed partial class UiSystem : IWorldSystem
{
    /// <summary>The input axis the pointer wheel writes; positive turns away from the player.</summary>
    public const string ScrollAxisName = "Mouse ScrollWheel";

    private readonly World _world;
    private readonly List<Canvas> _canvases = [];
    private readonly List<UiRect> _drawList = [];
    private int _registrations;

    internal UiSystem(World world)
    {
        _world = world;
        Projector = new MainCameraProjector(world);
    }

    public int ScreenWidth { get; private set; } = 1280;

    public int ScreenHeight { get; private set; } = 720;

    public IFontMetrics Metrics { get; set; } = HeadlessFontMetrics.Instance;

    /// <summary>Places world canvases on screen (the main camera unless replaced); without one they are not shown.</summary>
    public IUiProjector? Projector { get; set; }

    public IClipboard? Clipboard { get; set; }

    /// <summary>Canvases in drawing order as of the last layout.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>Every laid-out element in drawing order, later ones over earlier ones.</summary>
    public IReadOnlyList<UiRect> DrawList => _drawList;

    /// <summary>The input field that takes the keyboard, or null.</summary>
    public InputField? FocusedField { get; private set; }

    /// <summary>True while an input field takes the keyboard, so keyboard devices keep game keys quiet.</summary>
    public bool HasKeyboardFocus => FocusedField != null;

    /// <summary>The drop-down whose option list is open, drawn over everything else.</summary>
    public Dropdown? OpenDropdown { get; internal set; }

    public void SetScreenSize(int width, int height)
    {
        ScreenWidth = Math.Max(1, width);
        ScreenHeight = Math.Max(1, height);
    }

    /// <summary>The frame's UI work, run by the world in its input phase.</summary>
    void IWorldSystem.OnInput() => Update();

    internal void Update()
    {
        Layout();
        UpdatePointer();
        UpdateKeyboard();
    }

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
        {
            canvas.RegistrationOrder = _registrations++;
            _canvases.Add(canvas);
        }
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    internal void SetFocus(InputField? field)
    {
        if (field != null && FocusedField != null && FocusedField != field)
        {
            // Ending the other field's edit runs its end-edit listeners and clears the focus.
            FocusedField.EndEdit();
        }

        FocusedField = field;
    }

    private void UpdateKeyboard()
    {
        var field = FocusedField;
        if (field == null)
        {
            return;
        }

        if (!field.IsActiveAndEnabled || !field.Interactable)
        {
            FocusedField = null;
            return;
        }

        field.ProcessKeyboard(_world.Input, Clipboard);
    }
}
