using System.Text.Json;
using System.Text.Json.Serialization;

namespace Sandlot.Engine.Storage;

[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, WriteIndented = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(StoreFile))]
[JsonSerializable(typeof(StoreSnapshot))]
[JsonSerializable(typeof(Dictionary<string, JsonElement>))]
internal sealed partial class StoreJsonContext : JsonSerializerContext;
