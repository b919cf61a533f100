using System.Text.Json;

namespace Sandlot.Engine.Storage;

/// <summary>store.json as read: each value kept raw, so one of the wrong kind can be set aside on its own.</summary>
internal sealed class StoreFile
{
    public int Version { get; set; }

    public Dictionary<string, JsonElement>? Strings { get; set; }

    public Dictionary<string, JsonElement>? Ints { get; set; }
}
