/*
 * Tells which array holds a parameter's value: Float has its own, Bool and Trigger share the
 * flags.
 */
namespace Sandlot.Engine.Animation;

public enum AnimatorParameterType : byte
{
    Float,
    Bool,
    Trigger,
}
