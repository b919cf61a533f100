using Sandlot.Engine.Scene;

namespace Sandlot.Game.WorldObjects.Rules;

/// <summary>A prop as the remove button and the undo see it: one that someone carries stays.</summary>
public interface ICarriable
{
    SceneObject SceneObject { get; }

    /// <summary>A gravity gun holds it, on this client or another.</summary>
    bool carried { get; }
}
