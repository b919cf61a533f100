/*
 * Gives the serializer typed values under the same property names that StoreFile reads back.
 */
namespace Sandlot.Engine.Storage;

/// <summary>store.json as written.</summary>
internal sealed class StoreSnapshot
{
    public int Version { get; set; } = 1;

    public Dictionary<string, string> Strings { get; set; } = [];

    public Dictionary<string, int> Ints { get; set; } = [];
}
