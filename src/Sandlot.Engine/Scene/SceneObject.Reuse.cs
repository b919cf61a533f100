namespace Sandlot.Engine.Scene;

public sealed partial class SceneObject
{
    /// <summary>True while this object, or the copy it belongs to, is put away for reuse: destroyed as far as play goes.</summary>
    public bool IsParked => Transform.Root.SceneObject.ParkedRoot;

    internal bool ParkedRoot { get; set; }

    /// <summary>On the root of a reusable template's copy: the copy as built, to put it back so.</summary>
    internal ReuseRecord? Reuse { get; set; }
}
