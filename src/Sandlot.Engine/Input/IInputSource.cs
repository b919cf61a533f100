namespace Sandlot.Engine.Input;

/// <summary>Something that writes the input layer at the start of each frame: a keyboard and mouse, a test's script.</summary>
public interface IInputSource
{
    void Apply(InputLayer input, int frame, float time);
}
