namespace Sandlot.Engine.Ui;

/// <summary>Receives the release of a press that began on its element, wherever the pointer is then.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(in PointerEvent pointer);
}
