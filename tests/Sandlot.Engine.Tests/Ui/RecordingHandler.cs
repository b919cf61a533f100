using Sandlot.Engine.Scene;
using Sandlot.Engine.Ui;

namespace Sandlot.Engine.Tests.Ui;

/// <summary>Records the pointer reports it gets, as the on-screen stick and touch pad would receive them.</summary>
internal sealed class RecordingHandler : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public List<(string Kind, PointerEvent Pointer)> Reports { get; } = [];

    public void OnPointerDown(in PointerEvent pointer) => Reports.Add(("down", pointer));

    public void OnDrag(in PointerEvent pointer) => Reports.Add(("drag", pointer));

    public void OnPointerUp(in PointerEvent pointer) => Reports.Add(("up", pointer));

    public string Kinds => string.Join(",", Reports.Select(r => r.Kind));
}
