using System.Numerics;
using System.Runtime.CompilerServices;
using Sandlot.Net.Protocol;

namespace Sandlot.Net.Client;

/// <summary>
/// The argument arrays of received calls, one set per arity handed out for the length of a call and taken back:
/// each slot keeps a box per value type and writes the next call's value into it, so decoding a call boxes nothing.
/// A call that arrives while another is still being handled (a handler that pumps the client) gets a set of its own.
/// </summary>
internal sealed class CallArguments(NameTable strings)
{
    /// <summary>The one box of each bool that received values share.</summary>
    internal static readonly object True = true;
    internal static readonly object False = false;

    private readonly Dictionary<int, Stack<Set>> _free = [];

    public Set Rent(int arity)
    {
        if (!_free.TryGetValue(arity, out var stack))
        {
            stack = new Stack<Set>(2);
            _free.Add(arity, stack);
        }

        return stack.Count > 0 ? stack.Pop() : new Set(arity);
    }

    public void Return(Set set)
    {
        // Strings and arrays are not kept alive past their call.
        Array.Clear(set.Values);
        _free[set.Values.Length].Push(set);
    }

    /// <summary>Reads one value into slot <paramref name="slot"/>, as <see cref="ValueCodec.Read"/> would but into kept boxes.</summary>
    public void Read(Set set, int slot, ref NetReader reader, NetLimits limits)
    {
        var tag = (ValueTag)reader.ReadByte();
        set.Values[slot] = tag switch
        {
            ValueTag.Null => null,
            ValueTag.Int => Fill(ref set.Ints[slot], reader.ReadInt32()),
            ValueTag.Float => Fill(ref set.Floats[slot], reader.ReadFloat()),
            ValueTag.False => False,
            ValueTag.True => True,
            ValueTag.String => ReadString(ref reader, limits),
            ValueTag.Bytes => reader.ReadBytes(limits.MaxBytesValueLength),
            ValueTag.Vector3 => Fill(ref set.Vectors[slot], reader.ReadVector3()),
            ValueTag.Quaternion => Fill(ref set.Rotations[slot], reader.ReadQuaternion()),
            _ => Fail(ref reader),
        };
    }

    /// <summary>A copy of the arguments with boxes of its own, for a listener that keeps the call.</summary>
    public static object?[] Detach(object?[] values)
    {
        if (values.Length == 0)
        {
            return [];
        }

        var copy = new object?[values.Length];
        for (var i = 0; i < values.Length; i++)
        {
            copy[i] = values[i] switch
            {
                int v => v,
                float v => v,
                Vector3 v => v,
                Quaternion v => v,
                var other => other,
            };
        }

        return copy;
    }

    private string ReadString(ref NetReader reader, NetLimits limits)
    {
        var bytes = reader.ReadBytesSpan(limits.MaxStringValueLength);
        return reader.Failed ? string.Empty : strings.Get(bytes);
    }

    private static object Fill<T>(ref object? box, T value)
        where T : struct
    {
        box ??= default(T);
        Unsafe.Unbox<T>(box) = value;
        return box;
    }

    private static object? Fail(ref NetReader reader)
    {
        reader.Fail();
        return null;
    }

    /// <summary>One arity's array and the boxes behind its slots.</summary>
    internal sealed class Set(int arity)
    {
        public readonly object?[] Values = arity == 0 ? [] : new object?[arity];
        public readonly object?[] Ints = new object?[arity];
        public readonly object?[] Floats = new object?[arity];
        public readonly object?[] Vectors = new object?[arity];
        public readonly object?[] Rotations = new object?[arity];
    }
}
