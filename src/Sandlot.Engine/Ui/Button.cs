using Sandlot.Engine.Audio;

namespace Sandlot.Engine.Ui;

/// <summary>A push button: a click (press and release over it) while interactable clicks audibly and runs <see cref="OnClick"/>.</summary>
public sealed class Button : Selectable
{
    public UiEvent OnClick { get; } = new();

    public override void Activate()
    {
        World.Audio.Click();
        OnClick.Invoke();
    }
}
