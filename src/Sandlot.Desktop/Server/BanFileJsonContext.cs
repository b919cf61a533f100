using System.Text.Json;
using System.Text.Json.Serialization;

namespace Sandlot.Desktop.Server;

[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, WriteIndented = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(BanFile))]
internal sealed partial class BanFileJsonContext : JsonSerializerContext;
