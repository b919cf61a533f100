using Sandlot.Engine.Input;
using Sandlot.Engine.Mathematics;

namespace Sandlot.Engine.Ui;

/// <summary>
/// A one-line text entry. A click focuses it; while focused it takes the frame's typed text
/// (<see cref="InputLayer.TypedText"/>, where '\b' erases before the caret and '\u007f' after it), the arrow,
/// Home and End keys, paste (Control+V), Enter (submit, then end of editing) and Escape (end of editing).
/// Clicking elsewhere also ends editing. Every change of <see cref="Value"/> runs <see cref="OnValueChanged"/>.
/// </summary>
public sealed class InputField : Selectable
{
    private string _value = string.Empty;
    private int _caret;

    public UiEvent<string> OnValueChanged { get; } = new();

    /// <summary>Runs with the text when editing ends, by Enter, Escape, a click elsewhere or <see cref="EndEdit"/>.</summary>
    public UiEvent<string> OnEndEdit { get; } = new();

    /// <summary>Runs with the text when Enter is pressed, before <see cref="OnEndEdit"/>.</summary>
    public UiEvent<string> OnSubmit { get; } = new();

    /// <summary>Shown, in <see cref="PlaceholderColor"/>, while the text is empty.</summary>
    public string Placeholder { get; set; } = string.Empty;

    /// <summary>Most characters the text may hold; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public float FontSize { get; set; } = 14f;

    public Color TextColor { get; set; } = Color.Black;

    public Color PlaceholderColor { get; set; } = new(0.45f, 0.45f, 0.45f);

    /// <summary>Space between the frame and the text, in canvas pixels.</summary>
    public float Padding { get; set; } = 6f;

    public bool IsFocused => World.Ui.FocusedField == this;

    /// <summary>Where typing goes, as a character index into <see cref="Value"/>.</summary>
    public int CaretPosition
    {
        get => _caret;
        set => _caret = Math.Clamp(value, 0, _value.Length);
    }

    public string Value
    {
        get => _value;
        set
        {
            var limited = Limit(value ?? string.Empty);
            if (limited == _value)
            {
                return;
            }

            _value = limited;
            _caret = Math.Min(_caret, _value.Length);
            OnValueChanged.Invoke(_value);
        }
    }

    public void SetValueWithoutNotify(string value)
    {
        _value = Limit(value ?? string.Empty);
        _caret = Math.Min(_caret, _value.Length);
    }

    public void Focus()
    {
        if (!Interactable || IsFocused)
        {
            return;
        }

        World.Ui.SetFocus(this);
        _caret = _value.Length;
    }

    /// <summary>Ends editing if focused, running <see cref="OnEndEdit"/>.</summary>
    public void EndEdit()
    {
        if (!IsFocused)
        {
            return;
        }

        World.Ui.SetFocus(null);
        OnEndEdit.Invoke(_value);
    }

    /// <summary>Submits as Enter does: <see cref="OnSubmit"/>, then the end of editing.</summary>
    public void Submit()
    {
        OnSubmit.Invoke(_value);
        if (IsFocused)
        {
            EndEdit();
        }
        else
        {
            OnEndEdit.Invoke(_value);
        }
    }

    /// <summary>Inserts printable characters at the caret, as typing does, within the character limit.</summary>
    public void Insert(ReadOnlySpan<char> typed)
    {
        Span<char> kept = stackalloc char[Math.Min(typed.Length, 256)];
        var count = 0;
        foreach (var c in typed)
        {
            if (count == kept.Length)
            {
                break;
            }

            if (c is '\n' or '\r' or '\t')
            {
                kept[count++] = ' ';
            }
            else if (!char.IsControl(c))
            {
                kept[count++] = c;
            }
        }

        if (CharacterLimit > 0)
        {
            count = Math.Min(count, Math.Max(0, CharacterLimit - _value.Length));
        }

        if (count == 0)
        {
            return;
        }

        var caret = _caret;
        var next = string.Concat(_value.AsSpan(0, caret), kept[..count], _value.AsSpan(caret));
        _caret = caret + count;
        Value = next;
    }

    public void Backspace()
    {
        if (_caret == 0)
        {
            return;
        }

        var caret = _caret;
        _caret = caret - 1;
        Value = _value.Remove(caret - 1, 1);
    }

    public void DeleteForward()
    {
        if (_caret < _value.Length)
        {
            Value = _value.Remove(_caret, 1);
        }
    }

    public override void Activate() => Focus();

    /// <summary>Applies one frame of keyboard input while focused.</summary>
    internal void ProcessKeyboard(InputLayer input, IClipboard? clipboard)
    {
        var typed = input.TypedText.AsSpan();
        var start = 0;
        for (var k = 0; k <= typed.Length; k++)
        {
            if (k < typed.Length && typed[k] is not ('\b' or '\u007f'))
            {
                continue;
            }

            Insert(typed[start..k]);
            if (k < typed.Length)
            {
                if (typed[k] == '\b')
                {
                    Backspace();
                }
                else
                {
                    DeleteForward();
                }
            }

            start = k + 1;
        }

        if (input.GetKey(Key.LeftControl) && input.GetKeyDown(Key.V) && clipboard != null)
        {
            Insert(clipboard.GetText());
        }

        if (input.GetKeyDown(Key.Left))
        {
            CaretPosition--;
        }

        if (input.GetKeyDown(Key.Right))
        {
            CaretPosition++;
        }

        if (input.GetKeyDown(Key.Home))
        {
            CaretPosition = 0;
        }

        if (input.GetKeyDown(Key.End))
        {
            CaretPosition = _value.Length;
        }

        if (input.GetKeyDown(Key.Enter))
        {
            Submit();
        }
        else if (input.GetKeyDown(Key.Escape))
        {
            EndEdit();
        }
    }

    protected internal override void OnDisabled()
    {
        EndEdit();
        base.OnDisabled();
    }

    private string Limit(string value) => CharacterLimit > 0 && value.Length > CharacterLimit ? value[..CharacterLimit] : value;
}
