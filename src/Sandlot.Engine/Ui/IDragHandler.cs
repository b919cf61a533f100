namespace Sandlot.Engine.Ui;

/// <summary>Receives the pointer's movement while a press that began on its element is held, even off the element.</summary>
public interface IDragHandler
{
    void OnDrag(in PointerEvent pointer);
}
