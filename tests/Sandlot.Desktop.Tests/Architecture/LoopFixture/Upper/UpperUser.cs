namespace Sandlot.Desktop.Tests.Architecture.LoopFixture.Upper;

/// <summary>Names the lower folder only inside a method body, which the graph must still see.</summary>
internal static class UpperUser
{
    public static int Count() => new Lower.LowerHolder().Items.Count;
}
