namespace Sandlot.Engine.Input;

/// <summary>A named axis registered in the input layer; writes through a removed axis go nowhere.</summary>
public sealed class VirtualAxis
{
    internal VirtualAxis(string name) => Name = name;

    public string Name { get; }

    public float Value { get; private set; }

    public void Update(float value) => Value = float.IsFinite(value) ? value : 0f;
}
