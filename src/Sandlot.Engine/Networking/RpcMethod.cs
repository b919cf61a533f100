namespace Sandlot.Engine.Networking;

/// <summary>One callable method of a component type: its parameter types and a compiled invoker.</summary>
internal sealed class RpcMethod(string name, Type[] parameters, bool takesCallInfo, Action<object, object?[], NetworkCallInfo> invoke)
{
    public string Name { get; } = name;

    /// <summary>Types of the positional arguments, without the trailing call info.</summary>
    public Type[] Parameters { get; } = parameters;

    public bool TakesCallInfo { get; } = takesCallInfo;

    public Action<object, object?[], NetworkCallInfo> Invoke { get; } = invoke;

    /// <summary>Null if the arguments fit, else why not.</summary>
    public string? Check(object?[] arguments)
    {
        if (arguments.Length != Parameters.Length)
        {
            return $"{Name} takes {Parameters.Length} arguments, got {arguments.Length}";
        }

        for (var i = 0; i < arguments.Length; i++)
        {
            var expected = Parameters[i];
            var argument = arguments[i];
            if (argument is null)
            {
                if (expected.IsValueType)
                {
                    return $"{Name} argument {i} must be {expected.Name}, got null";
                }

                continue;
            }

            if (argument.GetType() != expected)
            {
                return $"{Name} argument {i} must be {expected.Name}, got {argument.GetType().Name}";
            }
        }

        return null;
    }
}
