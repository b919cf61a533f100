/*
 * Finds the methods of a type that may be called remotely and turns each into a delegate looked up
 * by name. For builds a type's table on first use and caches it; Build walks the type and its
 * bases, Describe turns down signatures that cannot travel, and Compile makes an RpcMethod of the
 * rest. A rejected method is kept as a line in Problems, so a failed TryGet can be told apart from
 * an unknown name through HasProblemWith.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;

namespace Sandlot.Engine.Networking;

/// <summary>
/// The methods of a component type marked <see cref="NetworkCallableAttribute"/>, found by reflection once
/// per type and compiled to delegates, so a call costs a dictionary lookup and the invoke.
/// </summary>
internal sealed class RpcMethodTable
{
    // Type metadata is the same for every world; one process-wide cache is safe.
    private static readonly ConcurrentDictionary<Type, RpcMethodTable> s_tables = new();

    private static readonly HashSet<Type> s_allowed =
        [typeof(int), typeof(float), typeof(bool), typeof(string), typeof(byte[]), typeof(Vector3), typeof(Quaternion)];

    private readonly Dictionary<string, RpcMethod> _methods;

    private RpcMethodTable(Dictionary<string, RpcMethod> methods, List<string> problems)
    {
        _methods = methods;
        Problems = problems;
    }

    public static RpcMethodTable Empty { get; } = new([], []);

    /// <summary>Marked methods that could not be made callable, and why; logged when a call reaches them.</summary>
    public List<string> Problems { get; }

    /// <summary>
    /// Threads racing on a new type may each run Build, but one table is stored and returned to
    /// them all; Build must therefore stay free of side effects.
    /// </summary>
    public static RpcMethodTable For(Type type) => s_tables.GetOrAdd(type, Build);

    public bool TryGet(string name, out RpcMethod method) => _methods.TryGetValue(name, out method!);

    /// <summary>
    /// Relies on the "name: reason" form Build gives each entry; the colon keeps "Fire" from
    /// matching "FireAll".
    /// </summary>
    public bool HasProblemWith(string name) => Problems.Exists(p => p.StartsWith(name + ":", StringComparison.Ordinal));

    /// <summary>
    /// Matches the exact type, so an enum or a subclass is refused.
    /// </summary>
    public static bool IsAllowedType(Type type) => s_allowed.Contains(type);

    private static RpcMethodTable Build(Type type)
    {
        var methods = new Dictionary<string, RpcMethod>(StringComparer.Ordinal);
        var problems = new List<string>();
        // Goes from the most derived type upwards, level by level, because reflection on a derived
        // type does not return the private methods of its bases.
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            foreach (var info in t.GetMethods(flags))
            {
                // The name alone is the key: an override hides its base method, and of several
                // marked overloads just one is kept.
                if (info.GetCustomAttribute<NetworkCallableAttribute>() is null || methods.ContainsKey(info.Name))
                {
                    continue;
                }

                var problem = Describe(info);
                if (problem is not null)
                {
                    problems.Add($"{info.Name}: {problem}");
                    continue;
                }

                methods[info.Name] = Compile(type, info);
            }
        }

        return new RpcMethodTable(methods, problems);
    }

    private static string? Describe(MethodInfo info)
    {
        if (info.IsGenericMethodDefinition)
        {
            return "generic methods cannot be called remotely";
        }

        var parameters = info.GetParameters();
        for (var i = 0; i < parameters.Length; i++)
        {
            var p = parameters[i].ParameterType;
            // Call info is accepted in last place only, since Compile fills no other position with
            // it.
            var isLastInfo = i == parameters.Length - 1 && p == typeof(NetworkCallInfo);
            if (!isLastInfo && !IsAllowedType(p))
            {
                return $"parameter {parameters[i].Name} has type {p.Name}, which cannot travel";
            }
        }

        return null;
    }

    private static RpcMethod Compile(Type type, MethodInfo info)
    {
        var parameters = info.GetParameters();
        var takesInfo = parameters.Length > 0 && parameters[^1].ParameterType == typeof(NetworkCallInfo);
        // For (int, string, NetworkCallInfo) this is 2: callers pass two arguments and the info is
        // supplied separately.
        var positional = takesInfo ? parameters.Length - 1 : parameters.Length;
        var types = new Type[positional];
        var target = Expression.Parameter(typeof(object), "target");
        var args = Expression.Parameter(typeof(object?[]), "args");
        var callInfo = Expression.Parameter(typeof(NetworkCallInfo), "info");
        var values = new Expression[parameters.Length];
        for (var i = 0; i < parameters.Length; i++)
        {
            var p = parameters[i].ParameterType;
            if (i < positional)
            {
                types[i] = p;
            }

            // The conversion unboxes or casts, and throws on a wrong type; RpcMethod.Check
            // compares arguments with the same types beforehand.
            values[i] = i < positional ? Expression.Convert(Expression.ArrayIndex(args, Expression.Constant(i)), p) : callInfo;
        }

        var call = Expression.Call(Expression.Convert(target, type), info, values);
        // The delegate type returns void, so a method's return value is dropped.
        var invoke = Expression.Lambda<Action<object, object?[], NetworkCallInfo>>(call, target, args, callInfo).Compile();
        return new RpcMethod(info.Name, types, takesInfo, invoke);
    }
}
