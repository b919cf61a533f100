namespace Sandlot.Engine.Ui;

/// <summary>Receives a press and release that both happened over its element.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(in PointerEvent pointer);
}
