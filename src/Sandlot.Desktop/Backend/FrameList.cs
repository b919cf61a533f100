namespace Sandlot.Desktop.Backend;

/// <summary>A growable array refilled every frame (instance transforms, caster spheres) without allocating once grown.</summary>
internal sealed class FrameList<T>
{
    public T[] Items { get; private set; } = new T[16];

    public int Count { get; private set; }

    public ReadOnlySpan<T> Span => Items.AsSpan(0, Count);

    public void Clear() => Count = 0;

    public void Add(in T item)
    {
        if (Count == Items.Length)
        {
            var grown = Items;
            Array.Resize(ref grown, grown.Length * 2);
            Items = grown;
        }

        Items[Count++] = item;
    }
}
