using System.Text.Json;
using System.Text.Json.Serialization;
using Sandlot.Engine.Networking;
using Sandlot.Engine.Storage;

namespace Sandlot.Game.Platform;

[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    WriteIndented = true,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    Converters = [typeof(StrictEnumConverter<NetworkHostingMode>)])]
[JsonSerializable(typeof(GameSettings))]
internal sealed partial class GameSettingsJsonContext : JsonSerializerContext;
