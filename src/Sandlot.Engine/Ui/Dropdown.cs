using Sandlot.Engine.Mathematics;

namespace Sandlot.Engine.Ui;

/// <summary>
/// A choice among text options. A click opens the option list over every other element (below the control,
/// or above it when there is no room below); a click on an option selects it and closes the list, a click
/// anywhere else only closes it. A change of <see cref="Value"/> runs <see cref="OnValueChanged"/>.
/// </summary>
public sealed class Dropdown : Selectable
{
    private int _value;

    public List<string> Options { get; } = [];

    public UiEvent<int> OnValueChanged { get; } = new();

    /// <summary>Shows the selected option's text, if set.</summary>
    public Text? CaptionText { get; set; }

    /// <summary>Height of one option row in canvas pixels; 0 uses the control's own height.</summary>
    public float ItemHeight { get; set; }

    public Color ListColor { get; set; } = new(0.15f, 0.15f, 0.18f, 0.97f);

    public Color ItemHighlightColor { get; set; } = new(0.3f, 0.45f, 0.7f, 1f);

    public Color ItemTextColor { get; set; } = Color.White;

    public float ItemFontSize { get; set; } = 14f;

    public bool IsOpen => World.Ui.OpenDropdown == this;

    /// <summary>The option under the pointer while the list is open, or -1.</summary>
    public int HoveredOption { get; internal set; } = -1;

    /// <summary>The selected option's index, kept within the options (0 when there are none).</summary>
    public int Value
    {
        get => _value;
        set
        {
            var clamped = Clamp(value);
            if (clamped == _value)
            {
                RefreshShownValue();
                return;
            }

            SetValueWithoutNotify(clamped);
            OnValueChanged.Invoke(clamped);
        }
    }

    public string SelectedText => _value >= 0 && _value < Options.Count ? Options[_value] : string.Empty;

    public void SetValueWithoutNotify(int value)
    {
        _value = Clamp(value);
        RefreshShownValue();
    }

    /// <summary>Shows <paramref name="caption"/> with no option chosen (the value reads -1); the next pick of any option is a change.</summary>
    public void ShowNoSelection(string caption)
    {
        _value = -1;
        if (CaptionText != null)
        {
            CaptionText.Value = caption;
        }
    }

    public void AddOptions(IEnumerable<string> options)
    {
        Options.AddRange(options);
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        Options.Clear();
        _value = 0;
        RefreshShownValue();
    }

    public void RefreshShownValue()
    {
        if (CaptionText != null && _value >= 0)
        {
            CaptionText.Value = SelectedText;
        }
    }

    public void Show()
    {
        if (Interactable && Options.Count > 0)
        {
            World.Ui.OpenDropdown = this;
        }
    }

    public void Hide()
    {
        if (IsOpen)
        {
            World.Ui.OpenDropdown = null;
        }
    }

    public override void Activate()
    {
        if (IsOpen)
        {
            Hide();
        }
        else
        {
            Show();
        }
    }

    /// <summary>The screen rectangle of option <paramref name="index"/> of the open list, as of the last layout.</summary>
    public Rect OptionRect(int index, float screenHeight)
    {
        var own = GetComponent<UiRect>();
        var box = own?.ScreenRect ?? default;
        var scale = own?.Scale ?? 1f;
        var row = ItemHeight > 0f ? ItemHeight * scale : box.Height;
        var total = row * Options.Count;
        var top = box.YMax + total <= screenHeight || box.Y - total < 0f ? box.YMax : box.Y - total;
        return new Rect(box.X, top + (row * index), box.Width, row);
    }

    /// <summary>The option at a screen point of the open list, or -1.</summary>
    public int OptionAt(System.Numerics.Vector2 point, float screenHeight)
    {
        for (var i = 0; i < Options.Count; i++)
        {
            if (OptionRect(i, screenHeight).Contains(point))
            {
                return i;
            }
        }

        return -1;
    }

    protected internal override void OnDisabled()
    {
        Hide();
        base.OnDisabled();
    }

    private int Clamp(int value) => Options.Count == 0 ? 0 : Math.Clamp(value, 0, Options.Count - 1);
}
