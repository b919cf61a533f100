namespace Sandlot.Desktop.Tests.Architecture.LoopFixture.Lower;

/// <summary>Names the upper folder in a field signature, closing a loop the graph must report.</summary>
internal sealed class LowerHolder
{
    public List<Func<int>> Items { get; } = [Upper.UpperUser.Count];
}
