namespace Sandlot.Engine.Scene;

/// <summary>
/// Bytes this thread allocated in each stage of a world's frames, and in how many frames each stage allocated at all:
/// set <see cref="World.Allocations"/> to find where a steady frame still allocates (a bench's look, never a test's).
/// </summary>
public sealed class FrameAllocations
{
    public static readonly string[] StageNames =
        ["input", "network dispatch", "first active", "physics steps", "frame callbacks", "routines", "after frame", "network flush", "destruction and scene"];

    public long[] Bytes { get; } = new long[StageNames.Length];

    public int[] Frames { get; } = new int[StageNames.Length];

    private long _mark;

    /// <summary>Finer parts: each received call by name, each kind of message, each component type's frame callbacks.</summary>
    public Dictionary<string, (long Bytes, int Times)> Parts { get; } = new(StringComparer.Ordinal);

    // Type names kept: the runtime's own cache of a type's name may be let go under memory pressure and made again.
    private readonly Dictionary<Type, string> _typeNames = [];

    /// <summary>Adds what a component's callback allocated since <paramref name="since"/> to the part of its type.</summary>
    public void AddPart(Type component, long since)
    {
        var bytes = GC.GetAllocatedBytesForCurrentThread() - since;
        if (bytes <= 0)
        {
            return;
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        if (!_typeNames.TryGetValue(component, out var name))
        {
            name = component.Name;
            _typeNames[component] = name;
        }

        _mark += GC.GetAllocatedBytesForCurrentThread() - before;
        Tally(name, bytes);
    }

    /// <summary>Adds what was allocated since <paramref name="since"/> (a reading of the thread's counter) to a part.</summary>
    public void AddPart(string part, long since)
    {
        var bytes = GC.GetAllocatedBytesForCurrentThread() - since;
        if (bytes > 0)
        {
            Tally(part, bytes);
        }
    }

    private void Tally(string part, long bytes)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        var known = Parts.GetValueOrDefault(part);
        Parts[part] = (known.Bytes + bytes, known.Times + 1);
        // The probe's own entry is not the frame's.
        _mark += GC.GetAllocatedBytesForCurrentThread() - before;
    }

    internal void Begin() => _mark = GC.GetAllocatedBytesForCurrentThread();

    internal void End(int stage)
    {
        var now = GC.GetAllocatedBytesForCurrentThread();
        var bytes = now - _mark;
        if (bytes > 0)
        {
            Bytes[stage] += bytes;
            Frames[stage]++;
        }

        _mark = now;
    }

    /// <summary>
    /// Bytes allocated outside the wire: every stage but the dispatch and the flush (where the service client decodes
    /// and the transport sends), plus what the handlers of received messages allocated within the dispatch.
    /// </summary>
    public long OutsideTheWire()
    {
        long bytes = 0;
        for (var i = 0; i < Bytes.Length; i++)
        {
            bytes += i is 1 or 7 ? 0 : Bytes[i];
        }

        foreach (var (part, figures) in Parts)
        {
            bytes += part.StartsWith("received: ", StringComparison.Ordinal) ? figures.Bytes : 0;
        }

        return bytes;
    }

    /// <summary>Adds another world's figures to these.</summary>
    public void Add(FrameAllocations other)
    {
        for (var i = 0; i < Bytes.Length; i++)
        {
            Bytes[i] += other.Bytes[i];
            Frames[i] += other.Frames[i];
        }

        foreach (var (part, figures) in other.Parts)
        {
            var known = Parts.GetValueOrDefault(part);
            Parts[part] = (known.Bytes + figures.Bytes, known.Times + figures.Times);
        }
    }

    public void Clear()
    {
        Array.Clear(Bytes);
        Array.Clear(Frames);
        Parts.Clear();
    }
}
