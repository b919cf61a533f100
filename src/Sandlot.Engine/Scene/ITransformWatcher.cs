namespace Sandlot.Engine.Scene;

/// <summary>Hears when a transform goes from unchanged to changed.</summary>
internal interface ITransformWatcher
{
    void TransformChanged();
}
