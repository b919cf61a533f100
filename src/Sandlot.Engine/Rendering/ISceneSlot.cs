namespace Sandlot.Engine.Rendering;

/// <summary>Something kept in a <see cref="SlotList{T}"/>, which remembers where it sits for a quick removal.</summary>
public interface ISceneSlot
{
    int SceneSlot { get; set; }
}
