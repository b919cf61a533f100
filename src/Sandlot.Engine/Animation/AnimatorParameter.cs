namespace Sandlot.Engine.Animation;

/// <summary>One named parameter of an <see cref="Animator"/>, as it is declared.</summary>
public readonly record struct AnimatorParameter(string Name, AnimatorParameterType Type, int Index);
