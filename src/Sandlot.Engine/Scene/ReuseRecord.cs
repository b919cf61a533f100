using System.Numerics;

namespace Sandlot.Engine.Scene;

/// <summary>A reusable template's copy as it was built: every object's place and settings, every component in the order it was made.</summary>
internal sealed class ReuseRecord(string template)
{
    public string Template { get; } = template;

    /// <summary>The copy's name, made once.</summary>
    public string CloneName { get; } = template + "(Clone)";

    /// <summary>Depth first, the root first, so each object's parent is put back before it.</summary>
    public List<Entry> Objects { get; } = [];

    public List<Component> Components { get; } = [];

    public List<bool> Enabled { get; } = [];

    /// <summary>Objects of their own that the copy's components made and that go and come back with it.</summary>
    public List<SceneObject> Companions { get; } = [];

    /// <summary>True for a copy built ahead and never used: taking it has nothing to put back.</summary>
    public bool Fresh { get; set; }

    public readonly record struct Entry(
        SceneObject Object,
        Transform? Parent,
        int Sibling,
        int ChildCount,
        Vector3 Position,
        Quaternion Rotation,
        Vector3 Scale,
        bool Active,
        string Name,
        string Tag,
        int Layer);
}
