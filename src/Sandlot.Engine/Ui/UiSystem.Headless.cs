using Sandlot.Engine.Scene;

namespace Sandlot.Engine.Ui;

/// <summary>
/// Helpers that work the UI by object name without a pointer, for tests and scripted runs: they do what a
/// click, typing or a choice in a list would, through the same element code, and answer false (with a log
/// warning) when the element is missing, inactive or not interactable.
/// </summary>
public sealed partial class UiSystem
{
    /// <summary>The first active object of that name under the active canvases, depth first in drawing order.</summary>
    public SceneObject? Find(string name)
    {
        for (var i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (canvas.IsActiveAndEnabled)
            {
                var found = canvas.SceneObject.FindActiveByName(name);
                if (found != null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    /// <summary>The component of type <typeparamref name="T"/> on the object found by <see cref="Find"/>, or null.</summary>
    public T? FindElement<T>(string name) where T : class => Find(name)?.GetComponent<T>();

    /// <summary>Clicks the named button, toggle, drop-down (opens or closes it) or input field (focuses it).</summary>
    public bool Click(string name)
    {
        var control = Usable<Selectable>(name);
        if (control == null)
        {
            return false;
        }

        using var scope = _world.Enter();
        if (FocusedField != null && FocusedField != control)
        {
            FocusedField.EndEdit();
        }

        control.Activate();
        return true;
    }

    /// <summary>Focuses the named input field and types into it at the caret; with <paramref name="submit"/>, presses Enter after.</summary>
    public bool Type(string name, string text, bool submit = false)
    {
        var field = Usable<InputField>(name);
        if (field == null)
        {
            return false;
        }

        using var scope = _world.Enter();
        field.Focus();
        field.Insert(text);
        if (submit)
        {
            field.Submit();
        }

        return true;
    }

    /// <summary>Presses Enter in the named input field.</summary>
    public bool Submit(string name)
    {
        var field = Usable<InputField>(name);
        if (field == null)
        {
            return false;
        }

        using var scope = _world.Enter();
        field.Submit();
        return true;
    }

    /// <summary>Chooses option <paramref name="index"/> of the named drop-down, as picking it from the open list does.</summary>
    public bool Pick(string name, int index)
    {
        var dropdown = Usable<Dropdown>(name);
        if (dropdown == null)
        {
            return false;
        }

        if (index < 0 || index >= dropdown.Options.Count)
        {
            _world.Log.Warning($"Drop-down \"{name}\" has no option {index}");
            return false;
        }

        using var scope = _world.Enter();
        dropdown.Hide();
        dropdown.Value = index;
        return true;
    }

    /// <summary>Chooses the option with this text.</summary>
    public bool Pick(string name, string option)
    {
        var dropdown = Usable<Dropdown>(name);
        if (dropdown == null)
        {
            return false;
        }

        var index = dropdown.Options.IndexOf(option);
        return index >= 0 ? Pick(name, index) : Refuse($"Drop-down \"{name}\" has no option \"{option}\"");
    }

    private T? Usable<T>(string name) where T : Selectable
    {
        var obj = Find(name);
        if (obj == null)
        {
            Refuse($"No active UI element is named \"{name}\"");
            return null;
        }

        var control = obj.GetComponent<T>();
        if (control == null || !control.IsActiveAndEnabled)
        {
            Refuse($"UI element \"{name}\" has no running {typeof(T).Name}");
            return null;
        }

        if (!control.Interactable)
        {
            Refuse($"UI element \"{name}\" is not interactable");
            return null;
        }

        return control;
    }

    private bool Refuse(string message)
    {
        _world.Log.Warning(message);
        return false;
    }
}
