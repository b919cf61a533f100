/*
 * Keeps callback events as strings in call order, so a test can compare the whole sequence or just
 * the entries under one label.
 */
namespace Sandlot.Engine.Tests.Support;

/// <summary>The order in which callbacks ran, as "label:Callback@frame".</summary>
internal sealed class Recorder
{
    public List<string> Events { get; } = [];

    public void Add(string label, string callback, int frame) => Events.Add($"{label}:{callback}@{frame}");

    public string[] Of(string label) => [.. Events.Where(e => e.StartsWith(label + ":", StringComparison.Ordinal))];

    public void Clear() => Events.Clear();
}
