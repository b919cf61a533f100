using System.Numerics;

namespace Sandlot.Desktop.Backend;

/// <summary>A growable array of instance transforms, refilled every frame without allocating once grown.</summary>
internal sealed class MatrixList
{
    public Matrix4x4[] Items { get; private set; } = new Matrix4x4[16];

    public int Count { get; private set; }

    public void Clear() => Count = 0;

    public void Add(in Matrix4x4 m)
    {
        if (Count == Items.Length)
        {
            var grown = Items;
            Array.Resize(ref grown, grown.Length * 2);
            Items = grown;
        }

        Items[Count++] = m;
    }
}
