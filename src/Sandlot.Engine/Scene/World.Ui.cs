using Sandlot.Engine.Ui;

namespace Sandlot.Engine.Scene;

/// <summary>The world's retained UI: canvases, layout, pointer routing and keyboard focus.</summary>
public sealed partial class World
{
    public UiSystem Ui { get; private set; } = null!;

    partial void CreateUi() => Ui = new UiSystem(this);

    partial void UpdateUi() => Ui.Update();
}
